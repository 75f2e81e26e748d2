using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Audio;

namespace TileOrchard.Game.Shell;

/// <summary>
/// What the sound and music switches do wherever they stand (the settings and the pause popup): each flips
/// its setting, saved at once, the music starting or stopping with its switch; the icons show what is on.
/// </summary>
public static class SoundSwitches
{
    public static void FlipSound() => Config.SetSound(!Config.isSound);

    public static void FlipMusic()
    {
        Config.SetMusic(!Config.isMusic);
        if (Config.isMusic) MusicManager.instance?.PlayMusicBG();
        else MusicManager.instance?.StopMusicBG();
    }

    public static void ShowIcons(Image? sound, Image? music, Sprite? soundOn, Sprite? soundOff, Sprite? musicOn, Sprite? musicOff)
    {
        if (sound != null) sound.Sprite = Config.isSound ? soundOn : soundOff;
        if (music != null) music.Sprite = Config.isMusic ? musicOn : musicOff;
    }

    /// <summary>Reduce motion on or off: saved, and at once no particles and no shakes (or all of them back).</summary>
    public static void FlipReduceMotion(EngineRuntime runtime)
    {
        Config.SetReduceMotion(!Config.isReduceMotion);
        ApplyMotion(runtime);
    }

    /// <summary>The saved reduce-motion choice handed to the runtime's effects.</summary>
    public static void ApplyMotion(EngineRuntime runtime) => runtime.Effects.ReduceMotion = Config.isReduceMotion;

    /// <summary>Bright sparkles while everything moves; greyed, with a tick, while motion is reduced.</summary>
    public static void ShowMotionIcon(Image? icon, Image? tick)
    {
        if (icon != null) icon.Color = Config.isReduceMotion ? MotionReducedTint : Color.White;
        tick?.GameObject.SetActive(Config.isReduceMotion);
    }

    private static readonly Color MotionReducedTint = new(0.3f, 0.32f, 0.4f, 0.55f);
}
