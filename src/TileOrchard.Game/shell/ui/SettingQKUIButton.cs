namespace TileOrchard.Game.Shell.Ui;

/// <summary>The click gate every <see cref="QKUIButton"/> shares: while <see cref="isClickAvaiable"/> is false
/// no button takes a click (a button's click window closes it for its length).</summary>
public static class SettingQKUIButton
{
    public static bool isClickAvaiable = true;

    internal static void ResetForTests() => isClickAvaiable = true;
}
