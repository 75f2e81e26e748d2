namespace TileOrchard.Engine;

public static class OwnershipExtensions
{
    /// <summary>Ends the subscription (or timer, or tween) when <paramref name="owner"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        owner.Own(disposable);
        return disposable;
    }
}
