using Engine;
using Engine.Platform;
using UiText = Engine.UI.Text;

namespace GloamKnights.Progression;

/// <summary>The countdown to the next day's quests, hh:mm:ss after <see cref="messageBeforeTime"/>.</summary>
public class HoursLeft : Behaviour
{
    public UiText? text;
    public string messageBeforeTime = "";
    private long shownSecond = -1;

    public override void Start() => text ??= GetComponent<UiText>();

    public override void Update()
    {
        if (text is null) return;
        var now = Locale.Now;
        var left = now.Date.AddDays(1) - now;
        long second = (long)left.TotalSeconds;
        // The text changes once a second, so it is only rebuilt then.
        if (second == shownSecond) return;
        shownSecond = second;
        text.Value = Format(messageBeforeTime, left);
    }

    public static string Format(string message, TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        int hours = (int)left.TotalHours;
        return message + hours.ToString("00") + ":" + left.Minutes.ToString("00") + ":" + left.Seconds.ToString("00");
    }
}
