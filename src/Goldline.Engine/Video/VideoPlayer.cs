using System.Collections;
using Goldline.Engine.Net;
using Goldline.Engine.UI;

namespace Goldline.Engine.Video;

/// <summary>
/// Plays a short clip from an address into a UI image: <see cref="Play"/> downloads it (an animated GIF,
/// decoded by the engine's own image decoder, bounded like every download), then shows its frames one after
/// the other at their own pace in real time — a paused game does not stop it — looping when
/// <see cref="IsLooping"/>. <see cref="Stop"/> ends it (and a download on its way). No clip, or one that
/// cannot be played, draws nothing and is logged once. Playing allocates nothing per frame.
/// A clip asked for while the object is hidden starts when it is shown; hiding it during the download
/// drops the download, and showing it again starts it anew; hiding a clip that plays pauses it where it is.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>The clip's address (http or https).</summary>
    public string Url = "";

    public bool IsLooping = true;

    /// <summary>Where the frames are drawn; the image on the same object when not set.</summary>
    public Image? TargetImage;

    private Sprite[] _frames = [];
    private float[] _seconds = [];
    private int _index;
    private float _shown;
    private Coroutine? _loading;

    /// <summary>The address <see cref="Play"/> was asked to play, until <see cref="Stop"/> or a failure.</summary>
    private string _wanted = "";

    /// <summary>Frames are being shown.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The clip has been downloaded and decoded.</summary>
    public bool IsPrepared => _frames.Length > 0;

    public int FrameCount => _frames.Length;

    /// <summary>The frame on show.</summary>
    public int Frame => _index;

    /// <summary>Starts the clip at <see cref="Url"/> from its first frame.</summary>
    public void Play()
    {
        Stop();
        if (string.IsNullOrEmpty(Url))
        {
            Debug.LogWarning("VideoPlayer: there is no clip address to play.");
            return;
        }
        _wanted = Url;
        if (IsActiveAndEnabled) _loading = StartCoroutine(Load(_wanted));
    }

    /// <summary>Stops showing frames and drops the clip; the image keeps whatever it shows.</summary>
    public void Stop()
    {
        if (_loading is not null) StopCoroutine(_loading);
        _loading = null;
        _wanted = "";
        IsPlaying = false;
        _frames = [];
        _seconds = [];
        _index = 0;
        _shown = 0f;
    }

    private IEnumerator Load(string address)
    {
        using var request = HttpAnimationRequest.Get(GameObject.World, address);
        yield return request;
        _loading = null;
        if (request.Failed || request.Frames is not { Count: > 0 } frames)
        {
            _wanted = "";
            Debug.LogWarning("VideoPlayer: the clip cannot be played: " + request.ErrorText);
            yield break;
        }
        _frames = new Sprite[frames.Count];
        _seconds = new float[frames.Count];
        for (int i = 0; i < frames.Count; i++)
        {
            _frames[i] = Sprite.Create(frames[i].Frame);
            _seconds[i] = Math.Max(frames[i].Seconds, 0.02f);
        }
        IsPlaying = true;
        Show(0);
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        _shown += GameObject.World.Time.UnscaledDeltaTime;
        int index = _index;
        // A long frame hitch skips frames instead of replaying them all.
        for (int guard = 0; _shown >= _seconds[index] && guard < _frames.Length; guard++)
        {
            _shown -= _seconds[index];
            if (index + 1 < _frames.Length) index++;
            else if (IsLooping) index = 0;
            else
            {
                IsPlaying = false;
                break;
            }
        }
        if (_shown > _seconds[index]) _shown = 0f;
        if (index != _index) Show(index);
    }

    private void Show(int index)
    {
        _index = index;
        var target = TargetImage.IsAlive() ? TargetImage : GetComponent<Image>();
        if (target is null) return;
        target.Sprite = _frames[index];
        if (target.Color.A <= 0f) target.Color = Color.White;
    }

    protected override void OnEnable()
    {
        if (_wanted.Length > 0 && !IsPrepared && _loading is null) _loading = StartCoroutine(Load(_wanted));
    }

    protected override void OnDisable()
    {
        // A hidden object's routines end; the download starts again when it is shown.
        if (_loading is null) return;
        StopCoroutine(_loading);
        _loading = null;
    }

    protected override void OnDestroy() => Stop();
}
