using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Ads;

/// Draws the sponsor video the service is showing: a full-screen clip with a countdown and a close
/// button (AdCloseButton) that ends it early. The clip is the game's own little animation.
public sealed class SponsorVideoScreen : Component
{
    public GameObject? Overlay;
    public GameObject? AdCloseButton;
    public Text? Countdown;
    public RectTransform? Sweep;
    public Image? Progress;
    public Text? Slogan;

    static readonly string[] Slogans = ["VOLTAR — charge anywhere", "Fast lanes. Clean air.", "Drive further on one charge"];

    protected override void Awake()
    {
        AdCloseButton?.GetComponent<Button>()?.OnClick(() => Runtime.Ads.Playing?.Close());
        Overlay?.SetActive(false);
    }

    protected override void Update()
    {
        var video = Runtime.Ads.Playing;
        Overlay?.SetActive(video is not null);
        if (video is null) return;
        float shown = video.Duration - video.Remaining;
        if (Countdown is not null) Countdown.Value = Math.Ceiling(video.Remaining).ToString(CultureInfo.InvariantCulture);
        if (Progress is not null) Progress.Fill = video.Duration <= 0 ? 1 : shown / video.Duration;
        if (Sweep is not null) Sweep.Offset = new Vector2(-700 + (shown * 420) % 1400, 0);
        if (Slogan is not null) Slogan.Value = Slogans[Math.Min(Slogans.Length - 1, (int)(shown / (video.Duration / Slogans.Length)))];
    }
}
