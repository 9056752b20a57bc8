using Lexicosmos.Engine;

namespace Lexicosmos.App.Search;

/// <summary>
/// A strip across the bottom of the screen that tells the user what went wrong (a search that failed,
/// a word service that cannot be reached). It stays for a few seconds and then fades, so that it never
/// has to be dismissed and never blocks the galaxy. The scene hands the banner to every behaviour that
/// reports something; nothing looks it up.
/// </summary>
public class ErrorBanner : ScriptComponent
{
    public UIText? text;
    public UIImage? background;
    /// <summary>Seconds at full strength before the fade begins.</summary>
    public float showSeconds = 6f;
    public float fadeSeconds = 1.5f;

    public Color32 textColor = new(255, 236, 236, 255);
    public Color32 backgroundColor = new(120, 24, 36, 255);
    /// <summary>Background of a notice (something done, such as an export saved), which is no failure.</summary>
    public Color32 noticeColor = new(24, 70, 130, 255);

    float remaining;
    bool notice;
    bool pinned;

    /// <summary>True while the message on display is a notice rather than a failure.</summary>
    public bool IsNotice => remaining > 0 && notice;

    /// <summary>The message on display, or null once it has faded.</summary>
    public string? CurrentMessage => remaining > 0 ? text?.Text : null;

    /// <summary>Shows a message for <paramref name="seconds"/> (the banner's own time when null), then fades it.</summary>
    /// <param name="pin">Keep this message until it fades, whatever is shown meanwhile: for a failure that
    /// explains the ones after it (the word service could not start, so no request is answered).</param>
    public void ShowMessage(string message, float? seconds = null, bool isNotice = false, bool pin = false)
    {
        if (pinned && remaining > 0 && !pin) return;
        pinned = pin;
        notice = isNotice;
        if (text != null) text.Text = message;
        remaining = (seconds ?? showSeconds) + fadeSeconds;
        Apply(1f);
    }

    protected override void Start() => Apply(remaining > 0 ? 1f : 0f);

    protected override void Update()
    {
        if (remaining <= 0) return;
        remaining -= Time.DeltaTime;
        float strength = fadeSeconds <= 0 ? (remaining > 0 ? 1f : 0f) : Math.Clamp(remaining / fadeSeconds, 0f, 1f);
        Apply(strength);
        if (remaining <= 0 && text != null) text.Text = "";
    }

    void Apply(float strength)
    {
        if (text != null) text.Color = textColor with { A = (byte)(textColor.A * strength) };
        var back = notice ? noticeColor : backgroundColor;
        if (background != null) background.Color = back with { A = (byte)(back.A * strength) };
    }
}
