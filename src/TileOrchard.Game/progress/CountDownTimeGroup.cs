using System.Globalization;
using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>
/// An on-screen countdown: the time left as hours:minutes:seconds text and/or as the fill of an image,
/// counted in game time, with a report when it reaches zero. Idle until <see cref="StartCountDownTime"/>;
/// it can be set up again and restarted at any time.
/// </summary>
public sealed class CountDownTimeGroup : Component
{
    /// <summary>The text is refreshed at most this often; a fill every frame.</summary>
    public const float TEXT_REFRESH = 0.1f;

    public bool UseText;
    public Text? timeTxt;
    public bool UseImage;
    public Image? timeImg;
    public bool isRound, isUse_S;

    public float initTime;
    public float countTime;
    public float lastCountDownTime;
    public bool isStartCountTime;

    public Action<Config.COUNTDOWN_TIME_TYPE> CountDownTimeGroup_Callback = _ => { };

    public void InitCallBack(Action<Config.COUNTDOWN_TIME_TYPE> callback) => CountDownTimeGroup_Callback = callback;

    public void InitCountDownTimeGroup(float initTime)
    {
        this.initTime = initTime;
        countTime = initTime;
        ShowTime();
    }

    public void StartCountDownTime()
    {
        isStartCountTime = true;
        lastCountDownTime = countTime;
    }

    public void StopCountDownTime() => isStartCountTime = false;

    protected override void Update()
    {
        if (!isStartCountTime) return;
        countTime -= Runtime.Time.DeltaTime;
        if (UseText && lastCountDownTime - countTime >= TEXT_REFRESH)
        {
            lastCountDownTime = countTime;
            ShowTime();
        }
        if (UseImage) ShowTime();
        if (countTime <= 0)
        {
            countTime = 0;
            ShowTime();
            isStartCountTime = false;
            Runtime.Log.Info("AAAAAAAAAAAAAAAAAA:" + isStartCountTime);
            CountDownTimeGroup_Callback(Config.COUNTDOWN_TIME_TYPE.END);
        }
    }

    public void ShowTime()
    {
        if (UseText && timeTxt != null) timeTxt.Value = FormatCountTime(countTime);
        // A countdown of no length is over: an empty fill rather than a division by zero.
        if (UseImage && timeImg != null) timeImg.FillAmount = initTime > 0 ? countTime / initTime : 0f;
    }

    /// <summary>"{0:00}:{1:00}:{2:00}" of whole hours, minutes and seconds; the hours may run past two digits.</summary>
    public static string FormatCountTime(float seconds)
    {
        int hours = (int)Math.Floor(seconds / 3600f);
        int rest = (int)Math.Floor(seconds - hours * 3600f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, rest / 60, rest % 60);
    }
}
