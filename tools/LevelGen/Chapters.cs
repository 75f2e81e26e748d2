using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;

namespace TileOrchard.LevelGen;

/// <summary>
/// The 1000 levels in 50 chapters of 20. A chapter opens with a breather, has a marked hard level in its middle
/// (the tenth) and ends on one (the twentieth, its finale); every fifth chapter's finale from the tenth is a big board, announced
/// in the chapter table. Depth, cover and kinds climb chapter by chapter: each chapter lets its boards stack a
/// little deeper and deal a few more kinds than the one before.
/// </summary>
public static class Chapters
{
    public const int SIZE = 20;
    public const int COUNT = LevelValidator.LEVEL_COUNT / SIZE;

    /// <summary>Every this many chapters the finale is a big board.</summary>
    public const int BIG_EVERY = 5;

    /// <summary>
    /// Most tiles an ordinary level deals; only an announced big board goes past it, and it must reach
    /// <see cref="BIG_TILES"/> to count as one.
    /// </summary>
    public const int MOST_TILES = 180;
    public const int BIG_TILES = 150;

    /// <summary>The least share of its size an ordinary level's board may have.</summary>
    public const double LEAST_SHARE = 0.5;

    /// <summary>Neighbouring ordinary levels differ by at most this share of the smaller one's tiles, or by two triples.</summary>
    public const double MAX_GROWTH = 0.25;
    public const int MIN_STEP = 6;

    public static int Of(int n) => (n - 1) / SIZE + 1;

    /// <summary>The level's place in its chapter, 1 to 20.</summary>
    public static int PlaceOf(int n) => (n - 1) % SIZE + 1;

    public static int FirstOf(int chapter) => (chapter - 1) * SIZE + 1;

    public static int LastOf(int chapter) => chapter * SIZE;

    /// <summary>
    /// Every fifth chapter's finale from chapter 10 on is a big board. Chapter 5's boards are still small and shallow,
    /// and a board three times their size cannot be made hard there and still be won with a new save's boosters.
    /// </summary>
    public static bool IsBigFinale(int n) => n % SIZE == 0 && Of(n) % BIG_EVERY == 0 && Of(n) >= 2 * BIG_EVERY;

    /// <summary>
    /// Levels whose size may jump by design: a chapter's first level, the hard levels and the breather after
    /// each. The size rule holds between two neighbours only when neither is one of them.
    /// </summary>
    public static bool MayJump(int n) => PlaceOf(n) == 1 || Curve.IsHard(n) || Curve.IsEasy(n);

    /// <summary>Whether two neighbours' tile counts keep the size rule.</summary>
    public static bool IsSmoothStep(int a, int b)
    {
        var (lo, hi) = (Math.Min(a, b), Math.Max(a, b));
        return hi - lo <= Math.Max(MIN_STEP, MAX_GROWTH * lo + 1e-9);
    }

    /// <summary>The tile counts a level may take beside a neighbour of <paramref name="tiles"/>.</summary>
    public static (int lo, int hi) SmoothWindow(int tiles) =>
        (Math.Min(tiles - MIN_STEP, (int)Math.Ceiling(tiles / (1 + MAX_GROWTH) - 1e-9)),
         Math.Max(tiles + MIN_STEP, (int)Math.Floor(tiles * (1 + MAX_GROWTH) + 1e-9)));

    /// <summary>Fewest floors a chapter's boards stack: two at first, seven in the last chapter.</summary>
    public static int FewestFloors(int chapter) => 2 + (chapter - 1) * 5 / (COUNT - 1);

    /// <summary>Most floors a chapter's ordinary boards stack (its hard levels may take one more): four at first, eight from chapter 33.</summary>
    public static int MostFloors(int chapter) => Math.Min(LevelValidator.MAX_FLOORS, 4 + (chapter - 1) / 8);

    /// <summary>
    /// Fewest kinds a chapter's boards deal: three at first, twelve from chapter 41 (the band players replay); a
    /// breather two fewer.
    /// </summary>
    public static int FewestKinds(int chapter) => Math.Min(12, LevelValidator.MIN_KINDS + (chapter - 1) * 9 / 40);

    /// <summary>A chapter's boards deal at most this many kinds more than its fewest; a hard level a few more again.</summary>
    public const int KIND_SPREAD = 5;
    public const int HARD_EXTRA_KINDS = 3;

    /// <summary>Name and theme of every chapter, in order. The theme names the palette the shell dresses the chapter in.</summary>
    public static readonly IReadOnlyList<(string name, string theme)> Table = new[]
    {
        ("First Blossoms", "blossom"), ("Seedling Row", "meadow"), ("Morning Dew", "meadow"), ("Apple Hill", "spring"), ("The Old Well", "spring"),
        ("Cherry Lane", "autumn"), ("Bumblebee Green", "meadow"), ("Picnic Shade", "spring"), ("Lemon Grove", "summer"), ("Harvest Fair", "harvest"),
        ("Plum Valley", "autumn"), ("Sunflower Fields", "harvest"), ("Willow Creek", "meadow"), ("Pear Terrace", "spring"), ("Honey Barn", "harvest"),
        ("Orange Orchard", "summer"), ("Windmill Ridge", "meadow"), ("Berry Thicket", "autumn"), ("Peach Gardens", "blossom"), ("Cider Mill", "harvest"),
        ("Lavender Path", "blossom"), ("Fig Courtyard", "spring"), ("Raincloud Hollow", "meadow"), ("Melon Patch", "summer"), ("Pumpkin Moon", "night"),
        ("Grapevine Hills", "autumn"), ("Apricot Dawn", "blossom"), ("Beehive Meadow", "meadow"), ("Quince Garden", "spring"), ("Lantern Festival", "night"),
        ("Lime Cove", "summer"), ("Blackberry Bramble", "autumn"), ("Maple Walk", "harvest"), ("Almond Blossom", "blossom"), ("Greenhouse Row", "meadow"),
        ("Mango Terrace", "summer"), ("Chestnut Wood", "spring"), ("Frosted Pears", "winter"), ("Snowy Orchard", "winter"), ("Winter Market", "winter"),
        ("Starfruit Bay", "summer"), ("Cranberry Bog", "autumn"), ("Moonlit Grove", "night"), ("Nectarine Heights", "blossom"), ("Golden Hay", "harvest"),
        ("Pomegranate Palace", "autumn"), ("Olive Slopes", "spring"), ("Coconut Shore", "summer"), ("Rainbow Canopy", "blossom"), ("The Great Harvest", "harvest"),
    };
}
