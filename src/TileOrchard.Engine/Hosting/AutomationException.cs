using System.Globalization;

namespace TileOrchard.Engine;

/// <summary>A command's refusal: becomes <c>{"ok":false,"error":message}</c>.</summary>
public sealed class AutomationException : Exception
{
    public AutomationException(string message) : base(message) { }

    /// <summary>Longest piece of the caller's input an answer repeats.</summary>
    public const int EchoLimit = 120;

    /// <summary>
    /// The caller's input as an error repeats it: whole when short, else its first <see cref="EchoLimit"/>
    /// characters and its length, so a runaway line does not come back as a runaway answer.
    /// </summary>
    public static string Echo(string input) =>
        input.Length <= EchoLimit ? input : $"{input[..EchoLimit]}... ({input.Length.ToString(CultureInfo.InvariantCulture)} characters)";
}
