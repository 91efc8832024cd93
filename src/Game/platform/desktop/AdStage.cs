/*
 * Draws and times the desktop ads on one canvas whose three panels are built hidden at creation
 * and reused for each ad. The networks call the Show methods; a banner belongs to the owner that
 * showed it, while an interstitial and a video compete for the single _showing slot. Begin fills
 * that slot and freezes game time, EveryFrame advances the ad by real time, and Close empties the
 * slot, restores the time scale and reports the result. Buttons and keys end an ad through the
 * same Close, so its rules hold for both.
 */
using Homestead.Game.Art;
using Homestead.Game.Flow;
using Homestead.Game.Ui;

namespace Homestead.Game.Platform.Desktop;

/// <summary>
/// Shows the desktop networks' ads in the window: a banner strip at the bottom (the other screens move up above
/// it), a full-window interstitial for one of our houses that can be closed after a countdown, and a rewarded
/// video with a progress bar that can be closed early (no reward) or watched to the end. While an interstitial or
/// a video shows it owns the input and holds game time still. Main loop only.
/// </summary>
public sealed class AdStage : Component, IEveryFrame
{
    /// <summary>Height of the banner in canvas units.</summary>
    public const float BannerHeight = 58;

    /// <summary>The input of a showing ad: Back closes it once it may be closed, Submit too; nothing reaches the game.</summary>
    public static readonly InputContext AdContext = new("Advert", [InputNames.Back, InputNames.Pause, InputNames.Submit]) { FreesCursor = true, LocksInteraction = true };

    /// <summary>
    /// CloseAfterSeconds is read afresh while an interstitial runs, but VideoSeconds is copied into
    /// the ad at its start, so replacing the settings does not change the length of a running
    /// video.
    /// </summary>
    public AdSettings Settings = new();
    /// <summary>
    /// May be null; otherwise it is advanced with real time every frame, whether or not an ad is
    /// showing.
    /// </summary>
    public AdWorker? Worker;

    private Canvas _canvas = null!;
    private SceneObject _banner = null!, _interstitial = null!, _video = null!;
    private Label _bannerText = null!, _cardTitle = null!, _cardBlurb = null!, _countdown = null!, _videoCaption = null!;
    private UiImage _cardPicture = null!, _bannerPicture = null!, _progress = null!, _videoPicture = null!;
    private SceneObject _dial = null!, _closeButton = null!, _videoSkip = null!, _videoClose = null!;
    private SceneObject _bannerTest = null!, _cardTest = null!, _videoTest = null!;

    /// <summary>
    /// Whoever last showed the banner, compared by reference; null means no banner and no reserved
    /// strip.
    /// </summary>
    private object? _bannerOwner;
    private Showing? _showing;
    /// <summary>
    /// The time scale to put back on closing: the value found at the start, or the latest nonzero
    /// one something else set during the ad.
    /// </summary>
    private float _restoreScale = 1;
    /// <summary>
    /// Shared by all three kinds of ad and advanced before use, so successive ads move on through
    /// the houses and wrap to 0 after the last.
    /// </summary>
    private int _house;
    /// <summary>
    /// The seconds the caption now shows, -1 once the reward is earned; int.MinValue matches
    /// neither and forces the next update to write the text.
    /// </summary>
    private int _captionSeconds = int.MinValue;
    private UiRect? _footage;

    private sealed class Showing
    {
        public bool Video;
        public double Started;
        /// <summary>
        /// Used for videos alone; an interstitial leaves it at 0 and takes its wait from the
        /// settings.
        /// </summary>
        public double Length;
        /// <summary>
        /// Set once, at the end of the video, and both guards the reward against a second call and
        /// becomes the result passed to OnClosed.
        /// </summary>
        public bool Earned;
        public Action? OnEarned;
        public Action<bool> OnClosed = _ => { };
    }

    /// <summary>True while an interstitial or a video covers the window.</summary>
    public bool IsShowing => _showing is not null;
    public bool BannerShown => _bannerOwner is not null;

    protected override void WhenCreated()
    {
        var scene = SceneObject.Scene!;
        _canvas = SceneObject.Add<Canvas>(c => { c.SortOrder = 900; c.UsesReservedStrip = true; });
        var root = Transform;
        BuildBanner(scene, root);
        BuildInterstitial(scene, root);
        BuildVideo(scene, root);
    }

    public void EveryFrame()
    {
        // Real time is needed here, since game time stands still during an ad.
        double now = Time.RealTimeSinceStartup;
        Worker?.Advance(now);
        // Converts canvas units to the window's scale: 58 at scale 1.5 reserves 87. Setting it
        // each frame keeps it right when the scale changes.
        Engine.Ui.ReservedBottom = _bannerOwner is null ? 0 : BannerHeight * _canvas.Scale;
        if (_showing is null) return;
        // the game waits behind the ad, whatever a screen under it sets
        if (Time.TimeScale != 0) { _restoreScale = Time.TimeScale; Time.TimeScale = 0; }
        double age = now - _showing.Started;
        if (_showing.Video) UpdateVideo(age);
        else UpdateInterstitial(age);
    }

    protected override void WhenDestroyed()
    {
        // The reservation lives in the runtime's Ui, not in this component, so it would outlast
        // the banner if it were not cleared here.
        if (Runtime is { } rt) rt.Ui.ReservedBottom = 0;
    }

    // ---- what the networks call ----

    public void ShowBanner(object owner)
    {
        // A new caller takes the banner over without the earlier owner having to hide it.
        _bannerOwner = owner;
        _house = (_house + 1) % MainMenuScene.Houses.Length;
        var (title, blurb) = MainMenuScene.Houses[_house];
        _bannerText.Text = $"{title}: {blurb}";
        _bannerPicture.Texture = Icons.House(_house);
        _bannerTest.SetActive(Settings.TestMode);
        _banner.SetActive(true);
    }

    public void HideBanner(object owner)
    {
        // If A shows the banner and B then takes it over, a late hide from A must not remove B's
        // banner.
        if (_bannerOwner != owner) return;
        _bannerOwner = null;
        _banner.SetActive(false);
    }

    /// <summary>False when another ad is already showing.</summary>
    public bool ShowInterstitial(Action<bool> closed)
    {
        // A refused ad changes nothing and its callback is not kept, so the caller has the return
        // value alone to go by.
        if (_showing is not null) return false;
        _house = (_house + 1) % MainMenuScene.Houses.Length;
        var (title, blurb) = MainMenuScene.Houses[_house];
        _cardTitle.Text = title;
        _cardBlurb.Text = blurb + " Open its door tonight.";
        _cardPicture.Texture = Icons.House(_house);
        _cardTest.SetActive(Settings.TestMode);
        Begin(new Showing { OnClosed = closed }, _interstitial);
        // Sets the countdown and close control at once, so the panel does not open with what the
        // previous ad left on it.
        UpdateInterstitial(0);
        return true;
    }

    /// <summary>A video: <paramref name="earned"/> when it has played to the end; <paramref name="closed"/> with whether it did.</summary>
    public bool ShowVideo(Action earned, Action<bool> closed)
    {
        if (_showing is not null) return false;
        _house = (_house + 1) % MainMenuScene.Houses.Length;
        _videoPicture.Texture = Icons.House(_house);
        _videoTest.SetActive(Settings.TestMode);
        _captionSeconds = int.MinValue;
        // The settings allow 0 seconds; the half-second minimum keeps UpdateVideo from dividing by
        // zero.
        Begin(new Showing { Video = true, Length = Math.Max(0.5, Settings.VideoSeconds), OnEarned = earned, OnClosed = closed }, _video);
        // Must follow Begin, because UpdateVideo reads _showing; it rewinds the bar, picture,
        // caption and buttons left by an earlier video.
        UpdateVideo(0);
        return true;
    }

    private void Begin(Showing s, SceneObject panel)
    {
        s.Started = Time.RealTimeSinceStartup;
        _showing = s;
        // a game paused before the ad stays paused after it
        _restoreScale = Time.TimeScale;
        Time.TimeScale = 0;
        panel.SetActive(true);
    }

    /// <summary>What the close control and Back do: nothing until the ad may be closed.</summary>
    public void Close()
    {
        if (_showing is not { } s) return;
        // With a wait of 3 seconds, a call at 2.9 does nothing, whether it came from a key or from
        // "Play now". A video passes at any age.
        if (!s.Video && Time.RealTimeSinceStartup - s.Started < Settings.CloseAfterSeconds) return;
        // The slot is emptied and the time scale restored before the callback runs, so the
        // callback can start another ad without having its freeze undone here.
        _showing = null;
        _interstitial.SetActive(false);
        _video.SetActive(false);
        Time.TimeScale = _restoreScale;
        // An interstitial that closes always reports true; a video reports whether its reward was
        // earned.
        s.OnClosed(s.Video ? s.Earned : true);
    }

    private void UpdateInterstitial(double age)
    {
        // the close control appears only once it works, so nobody clicks a dead one
        double left = Settings.CloseAfterSeconds - age;
        bool closable = left <= 0;
        if (_closeButton.ActiveSelf != closable) _closeButton.SetActive(closable);
        // The dial and the close button occupy the same corner, so they are switched in opposite
        // directions.
        if (_dial.ActiveSelf == closable) _dial.SetActive(!closable);
        // Rounding up shows 3 for 2.1 seconds left and 1 for 0.1, so 0 is never displayed.
        if (!closable) _countdown.Text = Math.Ceiling(left).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void UpdateVideo(double age)
    {
        // Callers make sure a video holds the slot; the local copy also stays valid if the reward
        // callback closes the ad.
        var s = _showing!;
        // At 1.5 seconds of a 6-second video k is 0.25; past the end it stays at 1.
        float k = (float)Math.Clamp(age / s.Length, 0, 1);
        _progress.FillAmount = k;
        // a slow pan across the house stands in for the footage
        _footage ??= _videoPicture.SceneObject.Get<UiRect>();
        // Moves from -60 to 60, so k = 0.25 gives -30. The 780-wide picture has 60 to spare on
        // each side of its 900-wide frame and ends flush with the edge.
        if (_footage is not null) _footage.AnchoredPosition = new Vector2(-60 + 120 * k, 0);
        if (!s.Earned && k >= 1)
        {
            // Marked before the callback runs, so later frames, where k is still 1, do not grant
            // the reward again.
            s.Earned = true;
            s.OnEarned?.Invoke();
        }
        // the caption changes once a second, so it is made only then
        int left = s.Earned ? -1 : (int)Math.Ceiling(Math.Max(0, s.Length - age));
        // For a 6-second video, age 0.4 gives 6 and age 5.2 gives 1; after earning, left is -1 and
        // selects the reward text.
        if (left != _captionSeconds)
        {
            _captionSeconds = left;
            _videoCaption.Text = left < 0 ? "Reward earned!" : $"Reward in {left} s";
        }
        // Skip and Close share one place on the screen, so both are switched together when the
        // earned state changes.
        if (_videoClose.ActiveSelf != s.Earned) { _videoClose.SetActive(s.Earned); _videoSkip.SetActive(!s.Earned); }
    }

    // ---- building ----

    private void BuildBanner(Scene scene, Transform root)
    {
        _banner = UiKit.Rect(scene, "AdBanner", root, r => r.Span(new(0, 1), new(1, 1), new(0, -BannerHeight), new(0, 0)));
        _banner.Add<UiImage>(i => { i.Color = Color.FromHex(0x1B2330); i.RaycastTarget = true; });
        UiKit.Image(scene, "Edge", _banner.Transform, UiKit.Accent, r => r.Span(new(0, 0), new(1, 0), new(0, 0), new(0, 3)));
        _bannerPicture = UiKit.Image(scene, "Picture", _banner.Transform, Color.White, r => r.At(UiAnchor.Left, new(14, 2), new(72, 46)));
        // The right margin of 300 clears the test badge, which reaches 214 + 84 = 298 from that
        // edge; the left margin clears the picture, which ends at 86.
        _bannerText = UiKit.Text(scene, "Text", _banner.Transform, "", 22, r => r.Span(new(0, 0), new(1, 1), new(100, 6), new(-300, 0)), UiKit.Ink, HorizontalAlign.Left);
        UiKit.Text(scene, "Play", _banner.Transform, "PLAY NOW", 20, r => r.At(UiAnchor.Right, new(-60, 2), new(150, 40)), UiKit.Accent, bold: true);
        _bannerTest = Badge(scene, _banner.Transform, r => r.At(UiAnchor.Right, new(-214, 2), new(84, 26)));
        _banner.SetActive(false);
    }

    private void BuildInterstitial(Scene scene, Transform root)
    {
        _interstitial = UiKit.Rect(scene, "AdInterstitial", root, r => r.Fill());
        _interstitial.Add<UiImage>(i => { i.Color = new Color(0.02f, 0.03f, 0.05f, 0.94f); i.RaycastTarget = true; });
        var card = UiKit.Image(scene, "Card", _interstitial.Transform, Color.FromHex(0x20242C), r => r.At(UiAnchor.Center, Vector2.Zero, new(760, 560)), blocks: true).SceneObject.Transform;
        _cardPicture = UiKit.Image(scene, "Picture", card, Color.White, r => r.Span(new(0, 0), new(1, 0), new(0, 0), new(0, 320)));
        UiKit.Image(scene, "Stripe", card, UiKit.Accent, r => r.Span(new(0, 0), new(1, 0), new(0, 320), new(0, 326)));
        UiKit.Text(scene, "Kicker", card, "NEW HOUSE TO FURNISH", 20, r => r.Span(new(0, 0), new(1, 0), new(30, 340), new(-30, 370)), UiKit.Accent, HorizontalAlign.Left, bold: true);
        _cardTitle = UiKit.Text(scene, "Title", card, "", 40, r => r.Span(new(0, 0), new(1, 0), new(30, 370), new(-30, 420)), UiKit.Ink, HorizontalAlign.Left, bold: true);
        _cardBlurb = UiKit.Text(scene, "Blurb", card, "", 24, r => r.Span(new(0, 0), new(1, 0), new(30, 424), new(-30, 470)), UiKit.Muted, HorizontalAlign.Left);
        // Goes through Close like the X, so it too has no effect until the countdown has run out.
        UiKit.Button(scene, "AdPlay", card, "Play now", r => r.At(UiAnchor.BottomRight, new(-30, -24), new(220, 58)), Close, UiKit.Good);
        _cardTest = Badge(scene, card, r => r.At(UiAnchor.TopLeft, new(14, 14), new(84, 26)));
        UiKit.Text(scene, "AdLabel", card, "Ad", 18, r => r.At(UiAnchor.BottomLeft, new(30, -36), new(60, 30)), UiKit.Muted, HorizontalAlign.Left);
        _closeButton = UiKit.Button(scene, "AdClose", card, "X", r => r.At(UiAnchor.TopRight, new(-14, 14), new(52, 52)), Close, new Color(0, 0, 0, 0.7f), 24).SceneObject;
        var dial = UiKit.Image(scene, "AdCountdown", card, new Color(0, 0, 0, 0.7f), r => r.At(UiAnchor.TopRight, new(-14, 14), new(52, 52)));
        _countdown = UiKit.Text(scene, "Seconds", dial.SceneObject.Transform, "", 24, r => r.Fill(), UiKit.Ink, bold: true);
        _dial = dial.SceneObject;
        Guard(_interstitial);
        _interstitial.SetActive(false);
    }

    private void BuildVideo(Scene scene, Transform root)
    {
        _video = UiKit.Rect(scene, "AdVideo", root, r => r.Fill());
        _video.Add<UiImage>(i => { i.Color = Color.Black; i.RaycastTarget = true; });
        var frame = UiKit.Rect(scene, "Frame", _video.Transform, r => r.At(UiAnchor.Center, new(0, -20), new(900, 500)));
        _videoPicture = UiKit.Image(scene, "Footage", frame.Transform, Color.White, r => r.At(UiAnchor.Center, Vector2.Zero, new(780, 500)));
        UiKit.Text(scene, "Pitch", frame.Transform, "Furnish it. Defend it. Tonight.", 34, r => r.Span(new(0, 1), new(1, 1), new(0, -70), new(0, -20)), UiKit.Ink, bold: true);
        var bar = UiKit.Image(scene, "Bar", _video.Transform, new Color(1, 1, 1, 0.15f), r => r.Span(new(0, 1), new(1, 1), new(60, -70), new(-60, -58))).SceneObject.Transform;
        _progress = UiKit.Image(scene, "AdProgress", bar, UiKit.Accent, r => r.Fill());
        _videoCaption = UiKit.Text(scene, "AdCaption", _video.Transform, "", 24, r => r.Span(new(0, 1), new(1, 1), new(60, -52), new(-60, -16)), UiKit.Ink, HorizontalAlign.Left);
        // This button and the one below call the same Close; whether a reward is reported depends
        // on Earned, not on which was pressed.
        _videoSkip = UiKit.Button(scene, "AdSkip", _video.Transform, "Skip (no reward)", r => r.At(UiAnchor.TopRight, new(-20, 20), new(230, 52)), Close, UiKit.GlassLight, 22).SceneObject;
        _videoClose = UiKit.Button(scene, "AdVideoClose", _video.Transform, "Close", r => r.At(UiAnchor.TopRight, new(-20, 20), new(230, 52)), Close, UiKit.Good, 22).SceneObject;
        _videoTest = Badge(scene, _video.Transform, r => r.At(UiAnchor.TopLeft, new(20, 20), new(84, 26)));
        Guard(_video);
        _video.SetActive(false);
    }

    /// <summary>
    /// Gives a panel the ad's input context and sends Back and Submit to Close, so keys obey the
    /// same countdown as the buttons. Pause is in the context but closes nothing.
    /// </summary>
    private void Guard(SceneObject panel) => panel.Add<ActiveContext>(a =>
    {
        a.Context = AdContext;
        a.CloseOn = [InputNames.Back, InputNames.Submit];
        a.OnClose = Close;
    });

    /// <summary>
    /// Returns the badge so that each Show method can switch it by the TestMode in force at that
    /// moment.
    /// </summary>
    private static SceneObject Badge(Scene scene, Transform parent, Action<UiRect> place)
    {
        var b = UiKit.Image(scene, "TestBadge", parent, UiKit.Bad, place);
        UiKit.Text(scene, "Text", b.SceneObject.Transform, "TEST AD", 16, r => r.Fill(), bold: true);
        return b.SceneObject;
    }
}
