/*
 * Checks cached resource loading, background music, sound effects and background scene loading.
 * The constructor registers two short clips under the Music path, and the tests reach the loader
 * and managers through their shared instances. Most music tests first add a game manager, under
 * which the track player lives, then step frames so that clips can run out or scenes can change.
 * Sounds are tracked in a list and sit on a separate holder object.
 */
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.UI;

public sealed class ResourcesAndMusicTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public ResourcesAndMusicTests()
    {
        _t.World.Resources.Register("Music/bkMusic", () => Tone(2f));
        _t.World.Resources.Register("Music/click", () => Tone(0.1f));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// One channel of zeros at 8000 samples a second: 2 s becomes 16000 samples and 0.1 s becomes
    /// 800.
    /// </summary>
    private static AudioClip Tone(float seconds) => new(new float[(int)(seconds * 8000)], 1, 8000);

    private static MusicManager Music => BaseManager<MusicManager>.GetInstance();

    [Fact]
    public void A_missing_path_is_asked_for_once_and_logged_on_every_request()
    {
        Assert.Null(ResourcesLoad.instance.Load<TextAsset>("Nowhere/here", false));
        Assert.Null(ResourcesLoad.instance.Load<TextAsset>("Nowhere/here", false));

        Assert.Equal(2, _t.CountLogged("Load ===>Nowhere/here"));
        // Both calls log, but only the first reaches the resources, so a miss is remembered too.
        Assert.Equal(1, _t.World.Resources.RequestCount);
    }

    [Fact]
    public void The_true_flag_loads_without_remembering()
    {
        var loader = ResourcesLoad.instance;
        var first = loader.Load<AudioClip>("Music/click", true);
        // A load with true leaves no table entry, so the first load with false asks the resources
        // again. The third call is served from the table, which keeps the total at two requests.
        Assert.False(loader.m_PrefabTable.ContainsKey("Music/click"));
        var second = loader.Load<AudioClip>("Music/click", false);
        loader.Load<AudioClip>("Music/click", false);

        Assert.Same(first, second);
        Assert.Equal(2, _t.World.Resources.RequestCount);
    }

    [Fact]
    public void The_background_track_loops_under_the_game_manager_at_the_chosen_volume()
    {
        var manager = _t.AddGameManager();
        // The volume is chosen before the track is asked for, and the player must still take it
        // up.
        Music.ChangeBkValue(0.5f);
        Music.PlayBkMusic("bkMusic");
        _t.Step(3);

        var player = Music.bkMusic!;
        Assert.Same(manager.Transform, player.Transform.Parent);
        Assert.True(player.IsPlaying);
        Assert.True(player.Loop);
        Assert.Equal(0.5f, player.Volume);
        Assert.Equal(0.5f, Music.GetBkValue());

        _t.World.SceneManager.AddToBuildList("Other", _ => { });
        _t.World.SceneManager.LoadScene("Other");
        // Three seconds outlast the two-second clip, so a playing source proves looping as well as
        // survival of the scene change.
        _t.StepSeconds(3);
        Assert.True(player.IsAlive() && player.IsPlaying);
    }

    [Fact]
    public void The_music_manager_asked_for_before_the_game_manager_is_the_one_that_plays()
    {
        // No game manager yet: the music manager's first use creates one, whose creation starts the track.
        var music = Music;
        _t.Step(3);

        Assert.Same(music, Music);
        Assert.True(music.bkMusic.IsAlive() && music.bkMusic.IsPlaying);
        music.ChangeBkValue(0.4f);
        Assert.Equal(0.4f, music.bkMusic.Volume);
        var players = EngineObject.FindObjectOfType<GameManager>()!.GetComponentsInChildren<AudioSource>();
        // A single audio source under the game manager shows that no second music manager started
        // a track of its own.
        Assert.Single(players);
    }

    [Fact]
    public void Without_a_track_player_the_volume_reads_back_as_last_chosen()
    {
        var manager = _t.AddGameManager();
        Music.ChangeBkValue(0.3f);
        // The volume is set while the player lives and read after it is gone, so 0.3 must come
        // from the manager's own stored value.
        EngineObject.Destroy(manager.GameObject);
        _t.Step();

        Assert.False(Music.bkMusic.IsAlive());
        Assert.Equal(0.3f, Music.GetBkValue());
    }

    [Fact]
    public void Finished_sounds_are_cleaned_up_and_a_new_scene_gets_a_fresh_holder()
    {
        _t.AddGameManager();
        Music.PlaySound("click");
        Music.PlaySound("click");
        var holder = Music.soundObj!;
        Assert.Equal(2, Music.soundList.Count);

        // The clips last 0.1 s, so both have ended by now. Their sources must leave the list and
        // the holder, while the holder itself stays until the scene changes.
        _t.StepSeconds(0.3);
        Assert.Empty(Music.soundList);
        Assert.Empty(holder.GetComponents<AudioSource>());

        _t.World.SceneManager.AddToBuildList("Other", _ => { });
        _t.World.SceneManager.LoadScene("Other");
        _t.Step();
        Music.PlaySound("click");
        Assert.NotSame(holder, Music.soundObj);
        Assert.Equal("Sound", Music.soundObj!.Name);
    }

    [Fact]
    public void A_stopped_sound_is_discarded_and_a_stranger_is_ignored()
    {
        _t.AddGameManager();
        Music.PlaySound("click");
        var sound = Music.soundList[0];
        var stranger = new GameObject("S").AddComponent<AudioSource>();

        // A source that is not in the list must neither be destroyed nor disturb the stop that
        // follows.
        Music.StopSound(stranger);
        Music.StopSound(sound);
        _t.Step();

        Assert.Empty(Music.soundList);
        Assert.False(sound.IsAlive());
        Assert.True(stranger.IsAlive());
    }

    [Fact]
    public void The_sound_volume_applies_to_the_sounds_that_play()
    {
        _t.AddGameManager();
        Music.PlaySound("click");
        // The change comes after the sound has started and is read back without a frame in
        // between, so it has to reach running sources at once.
        Music.ChangeSoundValue(0.25f);
        Assert.Equal(0.25f, Music.soundList[0].Volume);
    }

    [Fact]
    public void A_background_scene_load_calls_back_once_done()
    {
        _t.AddGameManager();
        bool called = false;
        _t.World.SceneManager.AddToBuildList("Next", s => new GameObject("InNext"));
        BaseManager<ScenesMgr>.GetInstance().LoadSceneAsyn("Next", () => called = true);

        // The callback must not run inside the call that starts the load; only later frames may
        // bring it.
        Assert.False(called);
        _t.StepUntil(() => called);
        Assert.Equal("Next", _t.World.SceneManager.ActiveScene.Name);
    }
}
