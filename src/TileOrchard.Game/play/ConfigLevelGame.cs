namespace TileOrchard.Game.Play;

/// <summary>Per-level tuning, carried by the level file. A new record holds the defaults.</summary>
public class ConfigLevelGame
{
    /// <summary>Seconds of grace before the score starts to fall, and again after each match.</summary>
    public float timeA = 5f;

    /// <summary>Score lost per second once the grace time is over.</summary>
    public const float scoreInterval_Decrease = 1.0f;

    /// <summary>Score won by one match.</summary>
    public const float scoreInterval_Increase = 3.0f;

    /// <summary>Star thresholds; entry k is the threshold of the k-th star.</summary>
    public List<float> listScrore_Stars = new() { 0f, 25f, 50f, 75f };

    // The three reward lists ride along with the level; nothing in the rules reads them yet.
    public List<int> listRewards_CoinValue = new() { 2, 1, 2, 3 };
    public List<int> listXReward_Value = new() { 2, 3, 4, 5 };
    public List<int> listXReward_Percent = new() { 50, 20, 20, 10 };
}
