/*
 * Tests the seven-day calendar against a clock the test controls and a stored cycle it writes
 * beforehand. The usual path is to set the preference and _now, call Open, then read the cells
 * through Badges and the saved text through Stored or StoredOnDisk. The preference must be in
 * place before Open, because the panel works out its days from it when shown. A cycle is JSON text
 * with seven dates and their signed flags, and SignNum is the number of days from its first date
 * to today. Days already past are make-ups, today is a sign-in, and later days cannot be tapped.
 */
using Goldline.Engine.UI;
using Goldline.Game.Content.Panels;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Screens;

/// <summary>The seven-day sign-in on its real panel, with a calendar clock the test sets and taps with the mouse.</summary>
public sealed class SignInTests : IDisposable
{
    private readonly GameTestWorld _t = new(withContent: true);
    /// <summary>
    /// Made by the first Open and used again by the next, so a test that opens the calendar twice
    /// has one canvas.
    /// </summary>
    private Canvas? _canvas;
    /// <summary>
    /// Today for tests that set nothing else: 1 March 2025, one day after the end of a February
    /// with 28 days, so day counts cross a month's end.
    /// </summary>
    private DateTime _now = new(2025, 3, 1, 9, 30, 0);

    public SignInTests()
    {
        _t.World.ScreenWidth = 1280;
        _t.World.ScreenHeight = 720;
        // The lambda reads the field on each call, so a test can change _now after the constructor
        // and the panel sees the new time.
        CalendarClock.Use(() => _now);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the text by hand, character for character as the game stores it: no spaces, dateVal
    /// before sign. Tests compare whole strings, so a change in the stored form fails here.
    /// </summary>
    private static string Cycle(params (string Date, bool Sign)[] days)
        => "{\"target\":[" + string.Join(",", Array.ConvertAll(days, d => $"{{\"dateVal\":\"{d.Date}\",\"sign\":{(d.Sign ? "true" : "false")}}}")) + "]}";

    /// <summary>Seven days from <paramref name="first"/>, the first <paramref name="signed"/> of them signed.</summary>
    private static string Cycle(string first, int signed = 0)
    {
        var start = DateTime.ParseExact(first, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var days = new (string, bool)[7];
        // Days with an index below signed are marked: with signed 0 none is, with 7 the cycle is
        // finished.
        for (int i = 0; i < 7; i++) days[i] = (start.AddDays(i).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), i < signed);
        return Cycle(days);
    }

    private string Stored => _t.World.Preferences.GetString(SignViewInfo.PrefsKey);

    /// <summary>What the file on disk holds under "SignInArr" now.</summary>
    private string StoredOnDisk()
    {
        // A separate store, so the result is what was really saved and not the copy in memory.
        var store = new PreferenceStore(_t.World.Preferences.FilePath);
        store.Load();
        return store.GetString(SignViewInfo.PrefsKey);
    }

    /// <summary>Creates the panel as the main menu does, shows it and waits until it has zoomed in.</summary>
    private SignViewInfo Open()
    {
        // Builds the panel straight from its template, so most tests here need neither the boot
        // nor the main menu.
        var template = _t.World.Resources.Load<GameObject>(MenuPanels.Path + SignInPanel.Name)!;
        _canvas ??= UiFactory.CreateCanvas("UIRoot", screenMatch: ScreenMatchMode.Expand);
        var panel = EngineObject.Instantiate(template, _canvas.Transform).GetComponent<SignViewInfo>()!;
        panel.Show();
        // Longer than the zoom, so the cells have their final place on the screen before a test
        // taps them.
        _t.StepSeconds(0.4);
        return panel;
    }

    /// <summary>
    /// Days count from 1 and cells from 0. This is a real click at the cell's centre, so a cell
    /// that is not interactable ignores it.
    /// </summary>
    private void Tap(SignViewInfo panel, int day) => _t.Click(panel.Cells[day - 1].GameObject.RectTransform!.ScreenRect.Center);

    /// <summary>
    /// Needs both the button and its badge: a cell that shows a badge but takes no click does not
    /// pass.
    /// </summary>
    private static bool Tappable(SignInItem cell) => cell.Button!.IsInteractable() && cell.ItemTigGroup!.ActiveSelf;

    private static string Badge(SignInItem cell) => cell.ItemTigGroup!.ActiveSelf ? cell.ItemTigText!.Value : "-";

    /// <summary>
    /// One word for each cell, in day order: "done" when signed, the badge text when the day can be
    /// signed or made up, and "-" when it offers nothing.
    /// </summary>
    private static string Badges(SignViewInfo panel) => string.Join(" ", panel.Cells.Select(c => c.isSignIn ? "done" : Badge(c)));

    [Fact]
    public void The_main_menu_opens_the_calendar_zoomed_in_over_the_mask_and_Esc_zooms_it_out()
    {
        _t.World.Resources.Register("Music/bkMusic", () => new AudioClip(new float[800], 1, 8000, "bkMusic"));
        _t.Boot();
        _t.StepUntil(() => UiManager.instance.GetUiByName("MainUI") is not null && _t.World.SceneManager.ActiveScene.Name == "Main", what: "The main menu");
        _t.Step();

        _t.Press("MainUI", "SignInBtn");
        var panel = _t.Panel(SignInPanel.Name).GetComponent<SignViewInfo>()!;
        Assert.True(panel.GroupView!.ActiveSelf);
        // Read right after the press, while the zoom is still under way; 0.4 s later the scale
        // must be exactly one.
        Assert.True(panel.GroupView.Transform.LocalScale.X < 1f, "it zooms in");
        _t.StepSeconds(0.4);
        Assert.Equal(Vector3.One, panel.GroupView.Transform.LocalScale);
        Assert.Equal(0.5f, panel.MaskBg!.Color.A, 3);
        // The mask keeps clicks off the menu below.
        Assert.True(panel.MaskBg.RectTransform.ContainsScreenPoint(new Vector2(5, 5)));
        // Tests the raycast as well as the area: the point near the corner lies off the card, and
        // the mask must be the object hit there.
        Assert.Same(panel.MaskBg, _t.World.GetSystem<UiSystem>().Raycast(new Vector2(5, 5)));

        _t.Press(SignInPanel.Name, "CloseBtn");
        _t.StepSeconds(0.3);
        Assert.False(panel.GroupView.ActiveSelf);
        Assert.False(panel.MaskBg.GameObject.ActiveSelf);

        _t.Press("MainUI", "SignInBtn");
        panel = _t.Panel(SignInPanel.Name).GetComponent<SignViewInfo>()!;
        _t.StepSeconds(0.4);
        _t.Tap(Key.Escape);
        _t.StepSeconds(0.3);
        Assert.False(panel.GroupView!.ActiveSelf);
        // Closing hides the calendar's group and mask but keeps the panel itself, so it is still
        // listed next to the main menu.
        Assert.Equal(new[] { "MainUI(Clone)", "SignInUI(Clone)" }, _t.OpenPanels);
    }

    [Fact]
    public void The_first_start_stores_seven_days_from_today_in_the_compact_form_and_only_today_can_be_signed()
    {
        var panel = Open();

        Assert.Equal(Cycle("2025-03-01"), Stored);
        // The new cycle is written to disk when it is made, before any day is signed.
        Assert.Equal(Stored, StoredOnDisk());
        Assert.Equal(0, panel.SignNum);
        Assert.Equal(7, panel.Cells.Count);
        Assert.Equal("第1天", panel.Cells[0].ItemText!.Value);
        Assert.Equal("第7天", panel.Cells[6].ItemText!.Value);
        Assert.Equal("点击签到 - - - - - -", Badges(panel));
        Assert.True(Tappable(panel.Cells[0]));
        Assert.All(panel.Cells.Skip(1), c => Assert.False(c.Button!.IsInteractable()));
        Assert.True(panel.Cells[0].ItemNowBg!.GameObject.ActiveSelf);
        Assert.False(panel.Cells[1].ItemNowBg!.GameObject.ActiveSelf);
        // Days 1 to 6 share the upper group, the seventh has its own, larger cell.
        Assert.Same(panel.TopSixGroup!.Transform, panel.Cells[5].Transform.Parent);
        Assert.Same(panel.FinalGroup!.Transform, panel.Cells[6].Transform.Parent);
        // Screen widths are compared, so the check covers the layout as drawn and not only the
        // sizes set on the cells.
        Assert.True(panel.Cells[6].GameObject.RectTransform!.ScreenRect.Width > 2 * panel.Cells[0].GameObject.RectTransform!.ScreenRect.Width);

        // Tapping a day still to come does nothing.
        Tap(panel, 2);
        Assert.Equal(Cycle("2025-03-01"), Stored);
    }

    [Fact]
    public void Two_days_later_the_missed_days_are_make_ups_and_signing_one_is_stored_at_once()
    {
        _t.World.Preferences.SetString(SignViewInfo.PrefsKey, Cycle("2025-02-27"));
        // One second past midnight: the new date counts at once, although hardly any of the day
        // has gone by.
        _now = new DateTime(2025, 3, 1, 0, 0, 1);
        var panel = Open();
        var heard = new List<(int, bool)>();
        panel.m_Action.AddListener((day, today) => heard.Add((day, today)));

        // From 27 February to 1 March is two days in 2025, so days 1 and 2 are make-ups and day 3
        // is today.
        Assert.Equal(2, panel.SignNum);
        Assert.Equal("点击补签 点击补签 点击签到 - - - -", Badges(panel));
        Assert.True(panel.Cells[0].isRepair && panel.Cells[1].isRepair && !panel.Cells[2].isRepair);
        Assert.All(panel.Cells.Skip(3), c => Assert.False(c.Button!.IsInteractable()));

        Tap(panel, 2);
        Assert.Equal(new[] { (2, false) }, heard);
        // Only the second flag has changed, and the dates stay as they were. It is read from disk
        // right after the tap, with no closing or saving in between.
        Assert.Equal(Cycle(("2025-02-27", false), ("2025-02-28", true), ("2025-03-01", false), ("2025-03-02", false), ("2025-03-03", false), ("2025-03-04", false), ("2025-03-05", false)), StoredOnDisk());
        Assert.True(panel.Cells[1].ItemComGroup!.ActiveSelf);
        Assert.False(panel.Cells[1].ItemTigGroup!.ActiveSelf);
        Assert.True(_t.Logged("第 2 天补签成功"));

        // A second tap on the signed day does nothing; today's sign-in says so.
        Tap(panel, 2);
        Tap(panel, 3);
        // The second argument tells a sign-in for today (true) from a make-up (false). The
        // repeated tap on day 2 adds no entry.
        Assert.Equal(new[] { (2, false), (3, true) }, heard);
        Assert.Equal(1, _t.CountLogged("第 2 天补签成功"));
        Assert.True(_t.Logged("第 3 天签到成功"));

        // Started again (the store read back from disk), the calendar is as it was left.
        panel.GameObject.SetActive(false);
        // Reloading replaces the values in memory with the saved ones, so the second panel can
        // only show what reached the disk.
        _t.World.Preferences.Load();
        var again = Open();
        Assert.Equal("点击补签 done done - - - -", Badges(again));
    }

    [Fact]
    public void Ten_days_on_with_six_signed_every_unsigned_day_is_a_make_up()
    {
        // The cycle's seventh day was 25 February, but day 3 is unsigned. Such a cycle is kept
        // past its end, unlike a finished one, so the missed day can still be made up.
        _t.World.Preferences.SetString(SignViewInfo.PrefsKey, Cycle(("2025-02-19", true), ("2025-02-20", true), ("2025-02-21", false), ("2025-02-22", true), ("2025-02-23", true), ("2025-02-24", true), ("2025-02-25", true)));
        _now = new DateTime(2025, 3, 1, 23, 59, 0);

        var panel = Open();

        // From 19 February to 1 March is ten days, more than the seven cells. The number is not
        // capped, and no cell is today's.
        Assert.Equal(10, panel.SignNum);
        Assert.Equal("done done 点击补签 done done done done", Badges(panel));
    }

    /// <summary>
    /// The fixed clock says 1 March. A cycle ending that day is still current; one that ended the
    /// day before is over.
    /// </summary>
    [Theory]
    [InlineData("2025-03-01", true)]
    [InlineData("2025-02-28", false)]
    public void A_finished_cycle_is_kept_on_its_seventh_day_and_replaced_after_it(string seventh, bool kept)
    {
        // The first day lies six days before the seventh: 1 March gives 23 February.
        var first = DateTime.ParseExact(seventh, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture).AddDays(-6).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        string finished = Cycle(first, signed: 7);
        _t.World.Preferences.SetString(SignViewInfo.PrefsKey, finished);

        var panel = Open();

        if (kept)
        {
            Assert.Equal(finished, Stored);
            Assert.Equal("done done done done done done done", Badges(panel));
            Assert.All(panel.Cells, c => Assert.False(c.Button!.IsInteractable()));
        }
        else
        {
            Assert.Equal(Cycle("2025-03-01"), StoredOnDisk());
            Assert.Equal(0, panel.SignNum);
            Assert.Equal("点击签到 - - - - - -", Badges(panel));
        }
    }

    /// <summary>
    /// The ways a text can be damaged: no JSON, too few days, null or empty entries, a date in
    /// another form, a target that is no list, no target at all, and a list at the top level. Each
    /// must lead to a fresh cycle and not to an exception.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"target\":[{\"dateVal\":\"2025-03-01\",\"sign\":false}]}")]
    [InlineData("{\"target\":[null,{},{},{},{},{},{}]}")]
    [InlineData("{\"target\":[{\"dateVal\":\"01/03/2025\",\"sign\":false},{},{},{},{},{},{}]}")]
    [InlineData("{\"target\":\"seven days\"}")]
    [InlineData("{\"other\":1}")]
    [InlineData("[1,2,3]")]
    public void A_damaged_stored_cycle_starts_a_fresh_one_and_the_old_text_goes_to_the_log(string damaged)
    {
        _t.World.Preferences.SetString(SignViewInfo.PrefsKey, damaged);

        var panel = Open();

        Assert.Equal(Cycle("2025-03-01"), Stored);
        Assert.Equal("点击签到 - - - - - -", Badges(panel));
        // Single also fails on a second warning, so the damage is reported exactly once, with the
        // old text in full.
        var warning = _t.Log.Single(e => e.Level == LogLevel.Warning && e.Message.Contains("SignInArr"));
        Assert.Contains(damaged, warning.Message);
    }

    [Fact]
    public void A_clock_set_before_the_cycle_began_offers_no_day_at_all()
    {
        _t.World.Preferences.SetString(SignViewInfo.PrefsKey, Cycle("2025-03-02"));

        var panel = Open();

        // The first day is tomorrow, so the count is -1. It goes by dates: the 14.5 hours still to
        // go, cut to whole days, would give 0 and wrongly offer day 1.
        Assert.Equal(-1, panel.SignNum);
        Assert.Equal("- - - - - - -", Badges(panel));
    }

    [Fact]
    public void Dates_are_written_and_read_the_same_way_in_any_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // The Thai culture uses the Buddhist calendar by default, in which 2025 is written
            // 2568. A date formatted with the current culture would therefore be stored with the
            // wrong year.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("th-TH");
            var panel = Open();
            Assert.Equal(Cycle("2025-03-01"), Stored);
            Assert.True(SignViewInfo.IsToday("2025-03-01"));
            // A text that is no date gives false and does not throw.
            Assert.False(SignViewInfo.IsToday("2025-3-1x"));
            Assert.True(Tappable(panel.Cells[0]));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_sign_in_that_cannot_be_written_to_disk_is_told_on_the_panel()
    {
        var panel = Open();
        // A folder where the save writes its temporary file makes every save fail.
        Directory.CreateDirectory(_t.World.Preferences.TempPath);
        try
        {
            Tap(panel, 1);
            Assert.True(panel.SaveNotice!.GameObject.ActiveInHierarchy);
            Assert.Contains("未能保存", panel.SaveNotice.Value);
            Assert.True(panel.Cells[0].isSignIn);
            // The file still holds the unsigned cycle that Open wrote, while the cell shows the
            // day as signed: the failed save changes neither the old file nor the panel's state.
            Assert.Equal(Cycle("2025-03-01"), StoredOnDisk());
        }
        finally
        {
            // Removed even when an assertion fails, so the folder does not stay behind where the
            // temporary file belongs.
            Directory.Delete(_t.World.Preferences.TempPath);
        }
    }

    /// <summary>
    /// The match value says which side sets the scale: 1 is the height, used in landscape, and 0
    /// the width, used in portrait.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1024f, 576f, 1f)]
    [InlineData(720, 1280, 576f, 1024f, 0f)]
    public void The_panel_is_laid_out_on_1024_by_576_in_landscape_and_576_by_1024_in_portrait(int width, int height, float refX, float refY, float match)
    {
        _t.World.ScreenWidth = width;
        _t.World.ScreenHeight = height;

        var panel = Open();

        var scaler = panel.GetComponent<CanvasScaler>()!;
        Assert.Equal(new Vector2(refX, refY), scaler.ReferenceResolution);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        // The mask covers the whole screen and the card fits inside it.
        var mask = panel.MaskBg!.RectTransform.ScreenRect;
        Assert.Equal(new Rect(0, 0, width, height), new Rect(MathF.Round(mask.X), MathF.Round(mask.Y), MathF.Round(mask.Width), MathF.Round(mask.Height)));
        var card = panel.GroupView!.RectTransform!.ScreenRect;
        Assert.True(card.X >= 0 && card.Y >= 0 && card.Max.X <= width && card.Max.Y <= height, $"the card {card} leaves the screen");
        // Screen pixels for one layout unit, taken from the shorter side. Both cases give 720 /
        // 576 = 1.25, so the card of 560 units is 700 pixels wide.
        float unit = width > height ? height / 576f : width / 576f;
        Assert.Equal(560f * unit, card.Width, 1);
    }
}
