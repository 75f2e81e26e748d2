namespace TileOrchard.Platform.Desktop;

public enum AdKind { RewardedVideo, Interstitial }

/// <summary>
/// An ad the service wants shown. Whoever shows it (the ad card) calls <see cref="Complete"/> when the player
/// watched it or <see cref="Fail"/> when it broke off; the first call wins, later ones do nothing, and the
/// service reports the outcome on its next frame. Safe to call from any thread.
/// </summary>
public sealed class PendingAd
{
    private int _outcome; // 0 open, 1 complete, 2 failed

    internal PendingAd(int id, AdKind kind, int videoType, double lengthSeconds)
    {
        Id = id;
        Kind = kind;
        VideoType = videoType;
        LengthSeconds = lengthSeconds;
    }

    public int Id { get; }
    public AdKind Kind { get; }
    /// <summary>The rewarded-video kind (1 gold, 2 cash, 3 balloon, 4 level clear, 5 get item); 0 for interstitials.</summary>
    public int VideoType { get; }
    public double LengthSeconds { get; }
    public bool IsResolved => Volatile.Read(ref _outcome) != 0;
    internal bool Completed => Volatile.Read(ref _outcome) == 1;

    public bool Complete() => Interlocked.CompareExchange(ref _outcome, 1, 0) == 0;
    public bool Fail() => Interlocked.CompareExchange(ref _outcome, 2, 0) == 0;

    public override string ToString() => $"ad #{Id} {Kind} type {VideoType}, {LengthSeconds:0.##} s";
}
