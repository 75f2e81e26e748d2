using Microsoft.Data.Sqlite;
using TileOrchard.Engine;
using TileOrchard.Engine.MonoGame;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;

namespace TileOrchard.Desktop;

/// <summary>
/// What a window run can do before its window exists, begun on workers as the run starts, while the main thread
/// opens the window and the GL device: the atlas pages decoded, the window's icon composed, the stand-ins'
/// settings files read, and the first use of SQLite and of the pack table made (loading the native library and
/// compiling their code), so the main thread finds it done. The results are taken where the start-up used to
/// make them, in the same order; a settings file that cannot be read fails there as it did.
/// </summary>
internal sealed class StartupAhead
{
    private readonly Task<CashServiceSettings> _cashSettings;
    private readonly Task<PurchaseStoreSettings> _storeSettings;

    /// <summary>The JIT's record of what the last window run compiled, kept with the saves.</summary>
    public const string JitProfileFile = "startup.jitprofile";

    private StartupAhead(CommandLineOptions o, string dataDir)
    {
        // What the last run had to compile (what ReadyToRun code does not cover, all of it in a build) is
        // compiled again on a background thread from the start, ahead of the main thread asking for it.
        // A NativeAOT copy has no JIT and keeps no record.
        if (System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled)
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
            bool recorded = File.Exists(Path.Combine(dataDir, JitProfileFile));
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
            if (!recorded) FirstFrameCode.CompileAhead();
        }
        var root = AssetPaths.FindAssetRoot();
        NativeHeap.KeepLargeBlocksMapped();
        if (!o.RenderSelfTest) AtlasPagesAhead.Start();
        Icon = Task.Run(() => WindowIconArt.Compose(root));
        _cashSettings = Task.Run(() => CashServiceSettings.Load(root, o.Get(GameCommandLine.CashLayer), dataDir, o.Seed));
        _storeSettings = Task.Run(() => PurchaseStoreSettings.Load(root, dataDir));
        Task.Run(() => WarmUp(root));
    }

    public static StartupAhead Start(CommandLineOptions o, string dataDir) => new(o, dataDir);

    public Task<WindowIcon?> Icon { get; }

    public CashServiceSettings CashSettings() => _cashSettings.GetAwaiter().GetResult();
    public PurchaseStoreSettings StoreSettings() => _storeSettings.GetAwaiter().GetResult();

    /// <summary>Nothing here is kept: a fault shows again where the real start-up does the same.</summary>
    private static void WarmUp(string root)
    {
        try
        {
            using (var c = new SqliteConnection("Data Source=:memory:"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA user_version";
                cmd.ExecuteScalar();
            }
            PackTable.Load(root);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or DllNotFoundException or TypeInitializationException) { }
    }
}
