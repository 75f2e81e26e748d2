namespace TileOrchard.Engine;

public enum AssetStatus
{
    /// <summary>Never asked for, or released.</summary>
    None,
    Loading,
    Loaded,
    /// <summary>The last attempt failed (missing file, broken content); the next load tries again.</summary>
    Failed,
}
