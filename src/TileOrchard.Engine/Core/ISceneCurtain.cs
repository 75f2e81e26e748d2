namespace TileOrchard.Engine;

/// <summary>
/// Covers the screen while one scene gives way to the next: <see cref="SceneManager"/> asks at the end of every
/// frame a load waits whether it may build the next scene now.
/// </summary>
public interface ISceneCurtain
{
    /// <summary>
    /// True when <paramref name="next"/> may replace <paramref name="current"/> now (the screen is covered, or
    /// there is nothing to cover); false starts or goes on covering, and the load waits for a later frame.
    /// </summary>
    bool ReadyFor(Scene current, string next);
}
