/*
 * Plays the start-up scene frame by frame with simulated clicks, from the consent through the
 * content update to the game scene and its terms panel, and measures the layout in several window
 * shapes and languages. Start sets the server address, loads the scene and runs one frame; the
 * tests then click and read the host calls that the fixture recorded. A test that needs the host
 * to answer sets f.Host.Respond before the step that makes the call. Settings, Preferences, the
 * font metrics and the scene manager are reached through statics, so what a scene needs at its
 * load is set before Start.
 */
using System.Numerics;
using System.Diagnostics;
using Formicary.Content.Build;
using Formicary.Content.Tables;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Engine.Text;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Config;
using Formicary.Game.I18n;
using Formicary.Game.Online;
using Formicary.Game.Scenes;
using Formicary.Game.Startup;
using Formicary.Game.Tests.UI;
using Formicary.Game.UI;
using TermsPanel = Formicary.Game.Startup.Server;

namespace Formicary.Game.Tests.Startup;

/// <summary>The scene "Startup" played as a player does it, with a recording host application.</summary>
public sealed class StartupSceneTests : IDisposable
{
    // Nothing listens here: an update that starts fails at once.
    const string NoServer = "http://127.0.0.1:9";

    readonly UpdateFixture f = new();
    readonly HudClicks clicks;
    /// <summary>
    /// Addresses handed to Application.OpenUrlHandler land here instead of in a browser, in the
    /// order they were opened.
    /// </summary>
    readonly List<string> opened = new();

    /// <summary>
    /// The test framework makes a new instance for every test case, so the player settings are put
    /// back here after a case that switched the static to Automated.
    /// </summary>
    public StartupSceneTests()
    {
        clicks = new HudClicks(f.Game);
        StartupSettings.Current = StartupSettings.Player;
        Application.OpenUrlHandler = opened.Add;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A null server leaves OnlineSettings.Current null, which is the case of no known server.
    /// Calling this again within a test loads the scene anew while Preferences keep their values,
    /// and so plays a restart of the game.
    /// </summary>
    init Start(string? server = NoServer)
    {
        OnlineSettings.Current = server == null ? null : OnlineSettings.ForServer(server);
        SceneManager.Load(StartupScene.Name);
        f.Game.Host.RunFrame();
        return SceneManager.FindObjectOfType<init>()!;
    }

    /// <summary>The host answers consent as the desktop's does: StartHotUP on the start-up object.</summary>
    void HostAnswersConsent() => f.Host.Respond = call =>
    {
        // Just the consent call is answered. The answer goes through the bridge to the start-up
        // object by its name, so that object must be in the loaded scene.
        if (call.Method == "userAgree") HostBridge.Send(StartupScene.InitObjectName, "StartHotUP", "");
    };

    /// <summary>
    /// pointEvt4 carries progress events such as "Hotupdate-begin". They are left out so that the
    /// tests can compare the remaining calls as an exact list.
    /// </summary>
    string[] HostMethods() => f.Host.Calls.Select(c => c.Method).Where(m => m != "pointEvt4").ToArray();

    /// <summary>
    /// Runs frames until the condition holds, for work that waits on a real network and so takes an
    /// unknown number of frames. The limit is wall-clock time, not game time. The condition is
    /// evaluated before each frame and once more in the final assertion, so one with side effects
    /// must bear being repeated.
    /// </summary>
    void RunUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            f.Game.Host.RunFrame();
            // Without a pause the loop would spin through frames while the download's own work
            // needs time to go on.
            Thread.Sleep(1);
        }
        Assert.True(done(), "the start-up did not get there in 30 s");
    }

    /// <summary>
    /// Two clicks give two notes, so a refused click leaves the button working. With no key stored,
    /// the refusal leaves no trace for a later start.
    /// </summary>
    [Fact]
    public void agree_without_the_tick_calls_only_note_and_keeps_the_panel()
    {
        var start = Start();
        Assert.True(start.ConsentPanel!.ActiveInHierarchy);

        clicks.Click(start.agreeBtn!);
        clicks.Click(start.agreeBtn!);

        Assert.Equal(new[] { "note", "note" }, HostMethods());
        Assert.True(start.ConsentPanel.ActiveInHierarchy);
        Assert.False(start.LoadingSliderGo!.ActiveInHierarchy);
        Assert.False(Preferences.HasKey(init.AgreeKey));
    }

    [Fact]
    public void the_message_that_asks_for_the_tick_goes_once_the_player_has_ticked_and_agreed()
    {
        // As the desktop's host answers note(): a message over the start-up that outlives the scene.
        f.Host.Respond = call =>
        {
            // Five seconds would outlast the clicks and the frame that follow, so when the toast
            // is gone at the end, the consent removed it and not its own time limit.
            if (call.Method == "note") NoteToast.Show("tick the box", 5f);
        };
        var start = Start();
        clicks.Click(start.agreeBtn!);
        Assert.True(Toast() is { } shown && shown.IsActiveAndEnabled);

        clicks.Click(start.selectTog!);
        clicks.Click(start.agreeBtn!);
        f.Game.Host.RunFrame();

        // Else it stood over the next panel's buttons, asking for what was done.
        Assert.False(Toast() is { } left && left);
        // Looks the toast up afresh at each call. The last check tests the reference for null and
        // then through its conversion to bool, so a toast that is still registered but no longer
        // alive counts as gone.
        static NoteToast? Toast() => ServiceRegistry.Current.Get<NoteToast>();
    }

    [Fact]
    public void the_privacy_button_opens_the_privacy_page_each_time_and_keeps_the_panel()
    {
        var start = Start();

        for (var i = 0; i < 3; i++) clicks.Click(start.serverBtn!);

        Assert.Equal(Enumerable.Repeat(NoServer + "/privacy", 3), opened);
        Assert.True(start.ConsentPanel!.ActiveInHierarchy);
        // The page is opened through Application and not through the host bridge, so the host sees
        // no call.
        Assert.Empty(HostMethods());
    }

    [Fact]
    public void the_privacy_button_without_a_known_server_tells_the_player_and_keeps_the_panel()
    {
        // The error must be announced before the click that logs it; the last assertion then
        // checks that it was logged exactly once.
        f.Game.ExpectError("The privacy page cannot be opened");
        var start = Start(server: null);

        clicks.Click(start.serverBtn!);

        Assert.Empty(opened);
        var toast = SceneManager.FindObjectOfType<NoteToast>();
        Assert.NotNull(toast);
        Assert.True(toast.SceneObject.ActiveInHierarchy);
        Assert.Equal(LanguageUtil.Instance.GetCurLanguageText("StartupPrivacyNoServer"), toast.Label.Text);
        // A lookup that gave back the id itself would satisfy the comparison above, so the text
        // must also differ from its id.
        Assert.NotEqual("StartupPrivacyNoServer", toast.Label.Text);
        Assert.True(start.ConsentPanel!.ActiveInHierarchy);
        Assert.Single(f.Game.Errors);
    }

    [Fact]
    public void consent_is_kept_only_once_the_host_answers_StartHotUP()
    {
        var start = Start();
        clicks.Click(start.selectTog!);
        Assert.True(start.selectTog!.IsOn);

        clicks.Click(start.agreeBtn!);

        // Agreed, handed to the host, not yet answered: a game that ends now asks again at its next start.
        Assert.Equal(new[] { "userAgree" }, HostMethods());
        Assert.False(start.ConsentPanel!.ActiveInHierarchy);
        Assert.False(Preferences.HasKey(init.AgreeKey));
        // The second load stands for the next start of the game: no key was stored, so the panel
        // is up again. The list of host calls still has one entry, because this load hands over
        // nothing by itself.
        var again = Start();
        Assert.True(again.ConsentPanel!.ActiveInHierarchy);
        Assert.Equal(new[] { "userAgree" }, HostMethods());

        clicks.Click(again.selectTog!);
        // The answer is switched on only now, so the first consent stayed unanswered and the
        // second one completes.
        HostAnswersConsent();
        clicks.Click(again.agreeBtn!);

        // The key is stored with its own name as the value, which is also how other tests here
        // fake an earlier consent.
        Assert.Equal(init.AgreeKey, Preferences.GetString(init.AgreeKey));
        Assert.True(again.LoadingSliderGo!.ActiveInHierarchy);
        Assert.Contains("channelSdk 热更新开始", f.Game.Lines.Select(l => l.Line));
    }

    /// <summary>
    /// No click is made: the stored key alone makes the load and its first frame hand the consent
    /// over. The host does not answer here, so the test ends at the hand-over.
    /// </summary>
    [Fact]
    public void a_later_start_hides_the_panel_and_hands_the_consent_to_the_host_at_once()
    {
        Preferences.SetString(init.AgreeKey, init.AgreeKey);

        var start = Start();

        Assert.False(start.ConsentPanel!.ActiveInHierarchy);
        Assert.Equal(new[] { "userAgree" }, HostMethods());
    }

    [Fact]
    public void an_automated_run_takes_the_consent_as_given_and_keeps_nothing()
    {
        StartupSettings.Current = StartupSettings.Automated;
        // Set before Start, because an automated run hands the consent over without a click.
        HostAnswersConsent();

        var start = Start();
        f.Game.Host.RunFrame();

        Assert.False(start.ConsentPanel!.ActiveInHierarchy);
        Assert.True(start.LoadingSliderGo!.ActiveInHierarchy);
        // The host has answered StartHotUP here too, the step at which a player's consent is
        // stored, yet an automated run writes no key.
        Assert.False(Preferences.HasKey(init.AgreeKey));
    }

    [Fact]
    public async Task the_start_up_goes_from_the_consent_through_the_update_into_the_game()
    {
        // The server's texts differ from those the application came with, as after a fix of a translation.
        var sources = ContentTables.FromSources();
        // The quotes are part of the searched text, so a cell that is exactly the word changes,
        // while longer texts that contain it stay as they are. The other tables are built from
        // their sources unchanged.
        var served = ContentBuilder.Build(ContentTables.FromTexts(n => n == "Language" ? sources[n].Text.Replace("\"蚂蚁\"", "\"小蚂蚁\"") : sources[n].Text), ContentBuilder.Recipes);
        foreach (var (name, bytes) in served.ContentFiles) File.WriteAllBytes(f.Served(name), bytes);
        await using var server = await ContentServer.StartAsync(ServerKind.Project, f.ServedFolder);
        HostAnswersConsent();
        var start = Start(server.BaseAddress);
        var tips = new List<string>();
        Assert.Equal("同意", start.agreeBtn!.GetComponentInChildren<Label>()!.Text);
        clicks.Click(start.selectTog!);
        clicks.Click(start.agreeBtn!);

        RunUntil(() =>
        {
            // The scene object goes away when the game scene replaces it, so it is tested before
            // its tip is read. A tip is added only when it differs from the last one, so a text
            // that stands for many frames is listed once.
            if (start && start.m_UpdateTip!.Text.Length > 0 && (tips.Count == 0 || tips[^1] != start.m_UpdateTip.Text)) tips.Add(start.m_UpdateTip.Text);
            return SceneManager.ActiveScene.Name == GameScene.Name;
        });
        f.Game.Host.RunFrame();

        Assert.NotNull(SceneManager.FindObjectOfType<MainUI>());
        Assert.Null(SceneManager.FindObjectOfType<init>());
        // The local content must equal the served content after the update, not merely be present.
        Assert.Equal(f.ServedValues(), f.LocalValues());
        Assert.Contains(tips, t => t.EndsWith("MB", StringComparison.Ordinal) && t.Contains('/'));
        // The changed word exists only in the served table, so seeing it proves that the game
        // reads the downloaded texts and not those it came with.
        Assert.Equal("小蚂蚁", LanguageUtil.Instance.GetCurLanguageText("AntName101"));
        // The update's own events come as its steps begin: the second success once the check has begun.
        var events = f.Host.CallsOf("pointEvt4").Select(c => c.Arguments[0].AsText()).Where(e => e.StartsWith("Hotupdate", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "Hotupdate-begin", "Hotupdate-begin", "Hotupdate-succes", "Hotupdate-succes" }, events);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void a_failed_update_offers_a_retry_that_starts_again_and_a_close_that_quits()
    {
        // With the consent stored and the host answering, the update starts on its own and fails,
        // since nothing listens at the default address.
        Preferences.SetString(init.AgreeKey, init.AgreeKey);
        HostAnswersConsent();
        f.Game.ExpectError("NetworkError: 网络连接错误");
        var start = Start();
        var popup = start.m_ErrorPanel!;
        RunUntil(() => popup.SceneObject.ActiveInHierarchy);
        Assert.Equal(DownloadErrorType.NetworkError, start.UpdateError);
        // Counted once the popup is up, so that the retry can be checked as exactly one more
        // begin, whatever the first attempt sent.
        var begins = f.Host.CallsOf("pointEvt4").Count(c => c.Arguments[0].AsText() == "Hotupdate-begin");

        clicks.Click(popup.ReConnectBtn!);

        Assert.Equal(begins + 1, f.Host.CallsOf("pointEvt4").Count(c => c.Arguments[0].AsText() == "Hotupdate-begin"));
        // The address is still dead, so the retry fails as well and brings the popup back, this
        // time to be closed.
        RunUntil(() => popup.SceneObject.ActiveInHierarchy);
        Assert.False(Application.QuitRequested);

        clicks.Click(popup.CloseBtn!);

        Assert.False(popup.SceneObject.ActiveInHierarchy);
        Assert.False(f.Game.Host.Running);
    }

    [Fact]
    public void the_terms_panel_stops_the_game_clock_until_the_player_accepts_it_once()
    {
        // Puts the served content in place locally, so the game scene can be loaded directly
        // without playing the update first.
        f.CopyServedToLocal();
        f.Game.LoadGameScene();
        f.Game.Host.RunFrame();
        var terms = SceneManager.FindObjectOfType<TermsPanel>()!;
        Assert.True(terms.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        var before = Time.ScaledTimeAsDouble;
        // Two seconds of frames pass with the time scale at 0. The scaled clock must not move at
        // all, hence the exact comparison.
        f.Game.Host.RunSeconds(2);
        Assert.Equal(before, Time.ScaledTimeAsDouble);

        clicks.Click(terms.agreeBtn!);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(terms.SceneObject.ActiveInHierarchy);
        Assert.Equal(TermsPanel.OldPlayerKey, Preferences.GetString(TermsPanel.OldPlayerKey));
        before = Time.ScaledTimeAsDouble;
        f.Game.Host.RunSeconds(1);
        Assert.True(Time.ScaledTimeAsDouble > before);

        f.Game.LoadGameScene();
        f.Game.Host.RunFrame();
        // The second load finds the stored key and leaves the panel inactive, so the search has to
        // include inactive objects.
        Assert.False(SceneManager.FindObjectOfType<TermsPanel>(includeInactive: true)!.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void declining_the_terms_quits()
    {
        f.CopyServedToLocal();
        f.Game.LoadGameScene();
        f.Game.Host.RunFrame();

        clicks.Click(SceneManager.FindObjectOfType<TermsPanel>()!.notagreeBtn!);

        Assert.False(f.Game.Host.Running);
        // Quitting by refusal must not store the key, or the next start would take the terms as
        // accepted.
        Assert.False(Preferences.HasKey(TermsPanel.OldPlayerKey));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void the_hill_of_the_start_up_spans_the_window_and_stands_as_high_at_any_shape(int w, int h)
    {
        // The window size is set before the scene is loaded, so the layout is built for this shape
        // from the start.
        f.Game.Platform.ScreenSize = new Vector2(w, h);
        Start();
        f.Game.Host.RunFrame();
        var hill = (RectTransform)SceneManager.Find(StartupScene.InitObjectName)!.Transform.Find("HillBand/Hill")!;
        var (min, max) = UiTree.ScreenBounds(Canvas.RootOf(hill)!, hill);
        // Its round shoulders lie beyond the sides, its top a third of the way up, as in the portrait it was drawn for.
        Assert.True(min.X < -0.05f * w && max.X > 1.05f * w, $"the hill spans {min.X:0} to {max.X:0} of {w}");
        // Screen Y grows downward, so min.Y is the hill's top. It must lie at 1 - 640/1920, about
        // 0.67 of the height, compared to two decimals: in a window 720 high that is about 480.
        Assert.Equal(1f - 640f / 1920f, min.Y / h, 2);
        Assert.True(max.Y > h);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(640, 360)]
    public void in_a_landscape_window_the_consent_is_drawn_as_high_as_the_window_allows_beside_the_title(int w, int h)
    {
        // Real font measurements are needed here, because the title's drawn width is compared with
        // the card's edge.
        Label.Metrics = systemFonts.Value;
        f.Game.Platform.ScreenSize = new Vector2(w, h);
        var start = Start();
        f.Game.Host.RunFrames(2);
        var consent = start.ConsentPanel!.Transform;
        var canvas = Canvas.RootOf(consent)!;
        (Vector2 Min, Vector2 Max) Box(Transform t) => UiTree.ScreenBounds(canvas, (RectTransform)t);
        var panel = Box(consent.Find("Panel")!);
        var ribbon = Box(consent.Find("Panel/Ribbon")!);
        // The ribbon may reach above the panel, so the higher of the two tops counts as the top of
        // the card.
        var top = MathF.Min(panel.Min.Y, ribbon.Min.Y);

        // The portrait column drew it at 1080 / 1920 of the window's height.
        Assert.True(panel.Max.Y - panel.Min.Y >= 0.7f * h, $"the consent is {panel.Max.Y - panel.Min.Y:0} of {h} high");
        Assert.True(top >= 0f && panel.Max.Y <= h && panel.Min.X >= 0f && panel.Max.X <= w, $"the consent spans {panel.Min} to {panel.Max}, its ribbon from {top:0}");
        foreach (var button in new[] { start.agreeBtn!, start.disAgreeBtn! })
        {
            var b = Box(button.Transform);
            Assert.True(b.Min.X >= panel.Min.X && b.Max.X <= panel.Max.X && b.Min.Y >= panel.Min.Y && b.Max.Y <= panel.Max.Y, $"{button.Name} at {b.Min} to {b.Max} is off the consent");
        }
        // The title's letters stand clear of the card.
        var titleText = consent.Parent!.Find("Title/Text")!.SceneObject.GetComponent<Label>()!;
        var title = Box(titleText.Transform);
        // PreferredWidth is in the label's own units; the box's screen width over its own width
        // turns it into pixels. A text 300 wide in a box 400 wide that is drawn 200 pixels wide
        // gives 300 * 200 / 400 / 2 = 75 pixels to either side of the centre.
        var half = titleText.PreferredWidth * (title.Max.X - title.Min.X) / titleText.Rect.Size.X / 2f;
        var centre = (title.Min.X + title.Max.X) / 2f;
        Assert.True(centre - half >= 0f, "the title starts off screen");
        // Either is enough: the letters end left of the card, or the title ends above the card and
        // its ribbon.
        Assert.True(centre + half <= panel.Min.X || title.Max.Y <= top, $"the title ({centre - half:0} to {centre + half:0}, down to {title.Max.Y:0}) runs into the consent ({panel.Min.X:0}, from {top:0})");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void the_request_to_tick_the_box_stands_clear_of_the_consent_in_any_window(int w, int h)
    {
        Label.Metrics = systemFonts.Value;
        f.Game.Platform.ScreenSize = new Vector2(w, h);
        f.Host.Respond = call =>
        {
            if (call.Method == "note") NoteToast.Show("tick the box", 5f);
        };
        var start = Start();
        f.Game.Host.RunFrames(2);
        clicks.Click(start.agreeBtn!);

        var note = ServiceRegistry.Current.Get<NoteToast>()!.Transform.Find("Box")!;
        // The note and the consent may hang under different canvases, so each is measured against
        // its own root before the two are compared in screen coordinates.
        var (nMin, nMax) = UiTree.ScreenBounds(Canvas.RootOf(note)!, (RectTransform)note);
        var panel = (RectTransform)start.ConsentPanel!.Transform.Find("Panel")!;
        var (pMin, pMax) = UiTree.ScreenBounds(Canvas.RootOf(panel)!, panel);
        Assert.True(nMin.X >= 0f && nMax.X <= w && nMax.Y <= h, $"the note at {nMin} to {nMax} is off the window");
        // Two boxes overlap only when they do so on both axes. The comparisons are strict, so
        // boxes that merely share an edge count as clear.
        Assert.False(nMin.X < pMax.X && pMin.X < nMax.X && nMin.Y < pMax.Y && pMin.Y < nMax.Y, $"the note at {nMin} to {nMax} covers the consent at {pMin} to {pMax}");
    }

    // Made where no host runs: a machine without fonts says so on the console, not in the test's log.
    static readonly Lazy<IFontMetrics> systemFonts = new(() => Task.Run(() => (IFontMetrics)FontChain.Create()).Result);

    public static TheoryData<LanguageType> Languages() => new() { LanguageType.Chinese, LanguageType.English, LanguageType.ChineseTraditional };

    [Theory]
    [MemberData(nameof(Languages))]
    public void every_text_of_the_start_up_fits_its_box(LanguageType type)
    {
        Label.Metrics = systemFonts.Value;
        var start = Start();
        // The loading bar and the error popup are not up at a first start. They are switched on so
        // that the search below, which skips inactive objects, measures their labels too.
        start.LoadingSliderGo!.SetActive(true);
        start.m_ErrorPanel!.SceneObject.SetActive(true);
        // A progress text with many digits on both sides, so the tip is measured with a long
        // value.
        start.m_UpdateTip!.Text = "1023.99KB/1023.99KB";
        LanguageUtil.Instance.ChangeLanguage(type);
        // The frame after the language change lets the labels take their new texts before they are
        // measured.
        f.Game.Host.RunFrame();

        var overflows = new List<string>();
        foreach (var label in SceneManager.FindObjectsOfType<Label>())
        {
            if (label.Text.Length == 0) continue;
            var size = label.Rect.Size;
            // A wrapping label grows downward, so its height decides; one that does not wrap grows
            // sideways, so its width does. With the tolerance of 0.5, a need of 40.4 in a room of
            // 40 passes and 41 is reported.
            var (need, room) = label.Wrap ? (label.PreferredHeight, size.Y) : (label.PreferredWidth, size.X);
            if (need > room + 0.5f) overflows.Add($"{label.SceneObject.Name} \"{label.Text}\": {need:0} in {room:0}");
        }
        // Overflows are gathered first and asserted once, so a single failure lists every text
        // that is too large in this language.
        Assert.True(overflows.Count == 0, $"texts larger than their boxes in {type}:\n" + string.Join("\n", overflows));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void the_consent_text_stands_clear_of_the_link_and_the_link_is_underlined_whole(LanguageType type)
    {
        Label.Metrics = systemFonts.Value;
        var start = Start();
        LanguageUtil.Instance.ChangeLanguage(type);
        f.Game.Host.RunFrame();
        var panel = (RectTransform)start.ConsentPanel!.Transform.Find("Panel")!;
        var canvas = Canvas.RootOf(panel)!;
        (Vector2 Min, Vector2 Max) Box(string path) => UiTree.ScreenBounds(canvas, (RectTransform)panel.Find(path)!);

        // The body is written from its top down; the link, the tick and the buttons follow below it.
        var body = panel.Find("Body")!.SceneObject.GetComponent<Label>()!;
        // Measured to the end of the written lines and not to the bottom of the label's box, which
        // may reach further down than its text.
        var bodyBottom = Box("Body").Min.Y + body.PreferredHeight;
        var linkText = panel.Find("serverBtn/Text")!.SceneObject.GetComponent<Label>()!;
        // The link's text is taken as one line centred in its button: a button from 100 to 160
        // with a font size of 40 has its text start at (100 + 160 - 40) / 2 = 110.
        var linkTop = (Box("serverBtn").Min.Y + Box("serverBtn").Max.Y - linkText.FontSize) / 2f;
        Assert.True(bodyBottom <= linkTop, $"the body's last line ends at {bodyBottom:0}, the link's text starts at {linkTop:0}");
        Assert.True(Box("serverBtn").Max.Y <= Box("selectTog").Min.Y, "the link reaches the tick");
        var agree = (RectTransform)start.agreeBtn!.Transform;
        Assert.True(Box("selectTog").Max.Y <= UiTree.ScreenBounds(canvas, agree).Min.Y, "the tick reaches the buttons");

        var (lineMin, lineMax) = Box("serverBtn/Text/Underline");
        // The underline must follow the length of the text in each language; half a unit is
        // allowed for rounding.
        Assert.True(lineMax.X - lineMin.X >= linkText.PreferredWidth - 0.5f, $"the underline is {lineMax.X - lineMin.X:0} under a text {linkText.PreferredWidth:0} wide");
    }

    [Fact]
    public void every_text_of_the_start_up_and_the_terms_has_a_row_in_the_three_languages()
    {
        Start();
        var terms = SceneManager.Find(StartupScene.InitObjectName)!.Transform;
        // The terms are built under the start-up object, so the one search below finds the fixed
        // texts of both.
        TermsLayout.Build(terms);
        // Inactive panels count too, since their texts show later. The appended id is checked
        // along with those found on components, and an id used by several labels is checked once.
        var ids = SceneManager.FindObjectsOfType<LanguageTextForFixed>(includeInactive: true).Select(t => t.TextId).Append("StartupOpenInBrowser").Distinct().ToList();
        var rows = Language.FromBuiltin().GetAllRows();

        // A search that found little or nothing would let the loop below pass without checking
        // anything, so a minimum number of ids is required.
        Assert.True(ids.Count > 15);
        foreach (var id in ids)
        {
            Assert.True(rows.TryGetValue(id, out var row), id);
            // A row alone is not enough: a blank cell in any of the three languages fails, and the
            // message names the id.
            Assert.All(new[] { row!.Chinese, row.English, row.ChineseTraditional }, text => Assert.False(string.IsNullOrWhiteSpace(text), id));
        }
        Assert.Equal("Agree", rows["StartupAgree"].English);
        Assert.Empty(f.Game.Errors);
    }
}
