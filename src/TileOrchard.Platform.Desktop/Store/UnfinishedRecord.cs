namespace TileOrchard.Platform.Desktop;

/// <summary>One unfinished purchase as purchases.json keeps it.</summary>
public sealed class UnfinishedRecord
{
    public string Serial { get; set; } = "";
    public string Product { get; set; } = "";
}
