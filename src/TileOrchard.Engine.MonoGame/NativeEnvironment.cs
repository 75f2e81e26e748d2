using System.Runtime.InteropServices;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// SDL reads its hints from the process's native environment. On Linux and macOS .NET keeps its own copy,
/// so Environment.SetEnvironmentVariable never reaches SDL; libc's setenv does, as long as it runs
/// before SDL starts (that is, before the Game object is made).
/// </summary>
public static class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int SetEnvNative(string name, string value, int overwrite);

    /// <summary>Sets a variable unless the user already set it (their choice wins).</summary>
    public static void SetDefault(string name, string value)
    {
        if (Environment.GetEnvironmentVariable(name) != null) return;
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows()) return; // one environment there, already set above
        try { SetEnvNative(name, value, 0); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
