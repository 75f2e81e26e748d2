using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>A named animation preset: one record that buttons and views take fresh copies of.</summary>
public sealed class UIAnimationData
{
    public UIAnimationData(string name, UIAnimation animation)
    {
        Name = name;
        Animation = animation;
    }

    public string Name { get; }
    /// <summary>The shared record; play <see cref="GetAnimation"/> instead of this.</summary>
    public UIAnimation Animation { get; }

    /// <summary>A fresh working copy of the record.</summary>
    public UIAnimation GetAnimation() => Animation.Copy();

    public override string ToString() => Name;
}
