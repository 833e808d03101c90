using System.Globalization;
using System.Text.Json;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>
/// The seven-day sign-in calendar ("SignInUI"). A cycle is seven consecutive days from the day it was made,
/// stored under the preference key "SignInArr" as <c>{"target":[{"dateVal":"yyyy-MM-dd","sign":false},…]}</c>.
/// Today's cell can be signed ("点击签到"); days of the cycle that passed unsigned can be signed later
/// ("点击补签"); days still to come take no taps. Once all seven are signed and the seventh day is over, the
/// next start begins a new cycle; a cycle with unsigned days never expires. Each sign-in raises
/// <see cref="m_Action"/> (day 1 to 7, whether it was today's) and is written to disk at once.
/// <para>When the panel is created it picks its reference resolution (1024×576 on a landscape screen, else
/// 576×1024), loads or makes the cycle and builds the cells; it does not show itself: <see cref="Show"/>
/// zooms it in, <see cref="Hide"/> out. Dates follow <see cref="CalendarClock"/>, written and read in the
/// invariant culture.</para>
/// </summary>
public class SignViewInfo : UIManagerNox
{
    public const string PrefsKey = "SignInArr";
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>The longest piece of a damaged stored text that goes to the log.</summary>
    private const int LoggedTextLimit = 400;

    public GameObject? GroupView;
    public Image? MaskBg;
    public Image? ViewBg;
    public Text? Title;
    public Button? CloseBtn;
    public GameObject? SignInMain;
    public GameObject? TopSixGroup;
    public GameObject? FinalGroup;
    public SignInItem? TopSixItem;
    public SignInItem? FinalItem;
    public string SetSignTitle = "签到领好礼";
    public string SetSignTitleEN = "Sign in and receive gifts";
    public List<SignInData?> customList = new(7);

    /// <summary>Raised on each sign-in with the day (1 to 7) and whether it is today's (false: a make-up).</summary>
    public UiEvent<int, bool> m_Action = new();

    /// <summary>Shown when a sign-in could not be written to disk.</summary>
    public Text? SaveNotice;

    public List<SignInDate> SignDateList = new();

    /// <summary>Whole days from day 1 of the cycle to now (0 on day 1).</summary>
    public int SignNum;

    private readonly List<SignInItem> _cells = new();

    /// <summary>The seven cells, day 1 first.</summary>
    public IReadOnlyList<SignInItem> Cells => _cells;

    /// <summary>The stored cycle (empty when there is none, or when the stored text is damaged); writing
    /// stores it and saves the preferences to disk at once.</summary>
    public List<SignInDate> localSignInData
    {
        get => ReadStoredCycle();
        set
        {
            string json = JsonMapper.ToJson(new Serialization<SignInDate>(value));
            Prefs.SetString(PrefsKey, json);
            Debug.Log("保存成功？" + json);
            if (Prefs.Save())
            {
                if (SaveNotice.IsAlive()) SaveNotice.GameObject.SetActive(false);
                return;
            }
            Debug.LogError("签到记录未能写入磁盘，本次签到在退出后可能丢失");
            if (SaveNotice.IsAlive())
            {
                SaveNotice.SetText(GameText.Tr("signin.unsaved"));
                SaveNotice.GameObject.SetActive(true);
            }
        }
    }

    /// <summary>Whether <paramref name="inputDate"/> ("yyyy-MM-dd") is today; false when it cannot be read.</summary>
    public static bool IsToday(string? inputDate)
    {
        if (!TryParseDate(inputDate, out var date)) return false;
        var today = CalendarClock.Now;
        Debug.Log(today.ToString(DateFormat, CultureInfo.InvariantCulture));
        return date.Date == today.Date;
    }

    protected override void Awake()
    {
        ApplyCanvasRule();
        localSignInit();
        Init();
    }

    public void Show() => Show(Jtran.Zoom);

    public void Hide() => Hide(Jtran.Zoom);

    /// <summary>Landscape: 1024×576 matched on the height; portrait: 576×1024 matched on the width.</summary>
    private void ApplyCanvasRule()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is null) return;
        var world = GameObject.World;
        bool landscape = world.ScreenWidth > world.ScreenHeight;
        scaler.ReferenceResolution = landscape ? new Vector2(1024f, 576f) : new Vector2(576f, 1024f);
        scaler.MatchWidthOrHeight = landscape ? 1f : 0f;
        GetComponent<PanelScaler>()?.Apply();
    }

    /// <summary>Loads the stored cycle, replaces a finished one whose last day is over, or makes a new one
    /// of seven days from today.</summary>
    public void localSignInit()
    {
        SignDateList = localSignInData;
        var now = CalendarClock.Now;
        if (SignDateList.Count > 0)
        {
            int signed = 0;
            foreach (var day in SignDateList)
                if (day.sign) signed++;
            if (signed == 7 && !IsToday(SignDateList[6].dateVal))
            {
                localSignInData = new List<SignInDate>();
                localSignInit();
                return;
            }
            TryParseDate(SignDateList[0].dateVal, out var first);
            // Whole days since day 1's midnight; a clock set before the cycle's first day gives a negative
            // count (no day has come yet), not 0.
            SignNum = (int)Math.Floor((now - first.Date).TotalDays);
            return;
        }

        var cycle = new List<SignInDate>(7);
        for (int i = 0; i < 7; i++)
        {
            string date = now.Date.AddDays(i).ToString(DateFormat, CultureInfo.InvariantCulture);
            if (i > 0) Debug.Log(date);
            cycle.Add(new SignInDate(date, false));
        }
        SignDateList = cycle;
        localSignInData = cycle;
    }

    /// <summary>Binds the animated base and builds the seven cells from their templates.</summary>
    public void Init()
    {
        if (GroupView.IsAlive()) Init(GroupView, MaskBg);
        _cells.Clear();
        for (int k = 0; k < 7 && k < SignDateList.Count; k++)
        {
            var template = k < 6 ? TopSixItem : FinalItem;
            var group = k < 6 ? TopSixGroup : FinalGroup;
            if (!template.IsAlive() || !group.IsAlive())
            {
                Debug.LogError("签到面板缺少格子模板或容器：第 " + (k + 1) + " 天");
                continue;
            }
            var cell = Instantiate(template, group.Transform);
            cell.GameObject.SetActive(true);
            cell.Transform.LocalPosition = Vector3.Zero;
            cell.Transform.LocalScale = Vector3.One;
            _cells.Add(cell);
            cell.index = k + 1;
            if (k < customList.Count && customList[k] is { } custom)
            {
                if (custom.Bg is not null) cell.Bg = custom.Bg;
                if (custom.BgColor != Color.Clear) cell.BgColor = custom.BgColor;
            }

            var day = SignDateList[k];
            cell.isSignIn = day.sign;
            cell.isClick = false;
            cell.isRepair = false;
            if (k > SignNum) continue;
            Debug.Log("当前编号：" + k);
            cell.isNow = IsToday(day.dateVal);
            if (day.sign) continue;
            cell.isClick = true;
            Debug.Log(cell.Name + "??????");
            cell.Button?.OnClick.AddListener(() => OnCellTapped(cell));
        }
    }

    private void OnCellTapped(SignInItem cell)
    {
        var button = cell.Button;
        int i = cell.index - 1;
        if (button is null || !button.Interactable || i < 0 || i >= SignDateList.Count) return;
        Debug.Log("点击了？？？？？");
        cell.openSingIn();
        var day = SignDateList[i];
        day.sign = true;
        Debug.Log(day.dateVal);
        m_Action.Invoke(cell.index, cell.isNow);
        localSignInData = SignDateList;
        button.Interactable = false;
    }

    // ---- the stored cycle ------------------------------------------------------------------------

    private static bool TryParseDate(string? text, out DateTime date)
        => DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The stored cycle, checked: valid JSON with exactly seven days of readable dates, or an empty
    /// list. Anything else is logged with the stored text (it is replaced by a new cycle).</summary>
    private static List<SignInDate> ReadStoredCycle()
    {
        string text = Prefs.GetString(PrefsKey);
        if (string.IsNullOrEmpty(text)) return new List<SignInDate>();
        string? fault;
        List<SignInDate>? days = null;
        try
        {
            days = JsonMapper.FromJson<Serialization<SignInDate>>(text).ToList();
            fault = Check(days);
        }
        catch (JsonException e)
        {
            fault = "不是有效的 JSON（" + e.Message + "）";
        }
        catch (NotSupportedException e)
        {
            fault = "格式不对（" + e.Message + "）";
        }
        if (fault is null) return days!;
        Debug.LogWarning("签到记录 " + PrefsKey + " 已损坏：" + fault + "，将开始新的七日签到。原内容：" + LogText.Quote(text, LoggedTextLimit));
        return new List<SignInDate>();
    }

    private static string? Check(List<SignInDate>? days)
    {
        if (days is null) return "没有 target 列表";
        if (days.Count == 0) return null;
        if (days.Count != 7) return "应有 7 天，实际有 " + days.Count + " 天";
        for (int i = 0; i < days.Count; i++)
        {
            if (days[i] is null) return "第 " + (i + 1) + " 天为空";
            if (!TryParseDate(days[i].dateVal, out _)) return "第 " + (i + 1) + " 天的日期无法识别";
        }
        return null;
    }
}
