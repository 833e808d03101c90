using System.Collections;
using Goldline.Engine.Net;
using Goldline.Game.UI;

namespace Goldline.Game.Core;

/// <summary>
/// The application's root component, in the start-up scene and kept across every scene load. When created
/// it loads the player record and the balance tables and starts the background music; when it starts it
/// ticks <see cref="CheckTime"/> every 0.1 s and opens the first panel. It runs the per-frame actions of the
/// plain managers, hosts their step routines, and saves the player record on pause and on quit.
/// </summary>
public class GameManager : MonoSingleton<GameManager>
{
    /// <summary>Master switch of the application core's diagnostic log lines.</summary>
    public static bool isDbugLog = true;

    public PlayerData playerData = null!;
    public ConfigManager configMag = new();
    private Random Random = null!;
    private int TimeNumber;

    /// <summary>Actions run every frame, in the order they were added.</summary>
    public List<Action> updateActionList = new();

    public static int TI_LI_MAX_NUMBER = 100;
    public static int TI_LI_CD_NUMBER = 600;

    /// <summary>Current level id (always 1).</summary>
    public int level = 1;

    /// <summary>Chosen difficulty: 1 easy, 2 normal, 3 hard.</summary>
    public int aI_Difficulty = 1;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        GameSettings.Load();
        GameText.Restore();
        GetLocalPlayerData();
        // Seeded from the world's random source, so a run with --seed is reproducible.
        Random = new Random(GameObject.World.Random.Next());
        var music = BaseManager<MusicManager>.GetInstance();
        VolumeSettings.Restore(music);
        music.PlayBkMusic("bkMusic");
    }

    protected override void Start()
    {
        InvokeRepeating(nameof(CheckTime), 0f, 0.1f);
        OpenFirstPanel();
    }

    protected override void Update()
    {
        var actions = updateActionList;
        for (int i = 0; i < actions.Count; i++)
        {
            try
            {
                actions[i]();
            }
            catch (Exception e)
            {
                Debug.LogException(e, "每帧回调出错");
            }
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) return;
        GameLog.Log("切屏感知");
        playerData.Save();
    }

    protected override void OnApplicationQuit()
    {
        GameLog.Log("退出感知");
        playerData.Save();
    }

    /// <summary>Stops the step routines it hosts (music loads, background scene loads, avatar downloads),
    /// which releases what they hold.</summary>
    protected override void OnDestroy() => StopAllCoroutines();

    private void CheckTime() => TimeNumber++;

    public void GetLocalPlayerData()
    {
        playerData = PlayerData.GetLocalData();
        // A folder that cannot take a save is found now, and told, before there is progress to lose.
        if (PlayerData.isSave) GameObject.World.Preferences.CheckWritable();
        configMag.InitGameCfg();
        playerData.InitData();
    }

    public void SaveGame() => playerData.Save();

    public void CleraPlayerData() => PlayerData.ClearLocalData();

    /// <summary>Runs <paramref name="_action"/> every frame from now on (once per registration).</summary>
    public void AddUpdateListener(Action _action) => updateActionList.Add(_action);

    /// <summary>Ticks of <see cref="CheckTime"/> since start-up.</summary>
    internal int Ticks => TimeNumber;

    // ---- pool shortcuts: every pooled object lives under the resource folder "Prefab/" -------------

    /// <summary>A copy of the template "Prefab/" + <paramref name="name"/> under <paramref name="fatherTransform"/>,
    /// drawn above its siblings; null when there is no such template.</summary>
    public GameObject? AddPrefab(string name, Transform? fatherTransform)
        => ObjPool.instance.GetObj("Prefab/" + name, fatherTransform, true);

    /// <summary>Gives a copy back to the pool; a name of the form X(Clone) is keyed by X.</summary>
    public void DestroyPrefab(string name, GameObject gameObject)
    {
        var pieces = name.Split('(');
        if (pieces.Length == 2) name = pieces[0];
        ObjPool.instance.Recycle("Prefab/" + name, gameObject);
    }

    public void DestroyPrefab(GameObject prefabObj, GameObject gameObject, string _path)
        => ObjPool.instance.Recycle(prefabObj, gameObject, "Prefab/" + _path);

    public ObjPool.PoolItem? GetPoolItem(string name) => ObjPool.instance.GetPoolItem("Prefab/" + name);

    // ---- sprites ------------------------------------------------------------------------------

    /// <summary>Shows the item icon "Icon/" + <paramref name="id"/> (remembered after the first load); an
    /// absent icon clears the image.</summary>
    public void SpritPropImage(string id, Image image)
    {
        if (!image.IsAlive()) return;
        image.Sprite = ResourcesLoad.instance.Load<Sprite>("Icon/" + id, false);
    }

    /// <summary>Shows the sprite at <paramref name="path"/>, loaded directly (not remembered).</summary>
    public void SpritPropImageByPath(string path, Image image)
    {
        if (!image.IsAlive()) return;
        image.Sprite = Resources.Load<Sprite>(path);
    }

    // ---- the avatar download -------------------------------------------------------------------

    private readonly List<HttpImageRequest> _headRequests = new();

    /// <summary>A step routine that downloads the image at <paramref name="_url"/> (the avatar address of the
    /// settings when empty) and shows it in <paramref name="_image"/>; a failure is logged and leaves the
    /// image as it was. Start it on a component.</summary>
    public IEnumerator GetHead(string? _url, Image _image)
    {
        string url = string.IsNullOrEmpty(_url) ? GameSettings.headUrl : _url;
        var request = HttpImageRequest.Get(GameObject.World, url);
        _headRequests.Add(request);
        try
        {
            yield return request;
            if (request.Failed || request.Texture is null)
            {
                Debug.Log("头像下载失败: " + request.ErrorText);
                yield break;
            }
            var texture = request.Texture;
            if (_image.IsAlive()) _image.Sprite = new Sprite(texture, 0, 0, texture.Width, texture.Height, 1f, 1f);
        }
        finally
        {
            _headRequests.Remove(request);
            request.Dispose();
        }
    }

    /// <summary>Avatar downloads still in flight.</summary>
    internal int PendingHeadDownloads => _headRequests.Count;

    /// <summary>The first panel: the loading screen.</summary>
    private static void OpenFirstPanel() => UiManager.instance.CreatUi("Loading");
}
