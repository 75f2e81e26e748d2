namespace TileOrchard.Game.Shell.Ui;

/// <summary>Where a <see cref="QKUIView"/> stands between shown and hidden.</summary>
public enum VisibilityState
{
    /// <summary>Shown, no animation running.</summary>
    Visible = 0,
    /// <summary>Hidden and switched off.</summary>
    NotVisible = 1,
    /// <summary>Hide animation running.</summary>
    Hiding = 2,
    /// <summary>Show animation running.</summary>
    Showing = 3,
}
