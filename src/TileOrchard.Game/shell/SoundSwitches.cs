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
}
