using TileOrchard.Engine.Interop;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// A Java-side handle on the ad that is showing, for scripts and bots that cannot tap the ad card:
/// static "complete"() and "fail"() resolve the current ad and answer its description, or null when no ad
/// is up; "current"() only describes it. The game's automation reaches it by class name.
/// </summary>
public sealed class AdControl(DesktopCashService service) : JavaClassImplementation(CLASS_NAME)
{
    public const string CLASS_NAME = "org.tileorchard.desktop.AdControl";

    public override object? CallStatic(string method, IReadOnlyList<object?> args)
    {
        if (args.Count != 0) return base.CallStatic(method, args);
        var ad = service.CurrentAd;
        switch (method)
        {
            case "current":
                return ad is { IsResolved: false } ? ad.ToString() : null;
            case "complete":
            case "fail":
                if (ad == null || ad.IsResolved) return null;
                bool resolved = method == "complete" ? ad.Complete() : ad.Fail();
                return resolved ? ad.ToString() : null;
            default:
                return base.CallStatic(method, args);
        }
    }
}
