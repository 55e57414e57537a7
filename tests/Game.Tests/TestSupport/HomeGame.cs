using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

/// <summary>
/// The shipped game launched straight to its home view (the remote "play at once" flag off in the saved
/// cache), on a clock the test moves, with the popups the home screen asks for recorded in order. The
/// view can be made again over a result the test sets, as coming back from a level does.
/// </summary>
internal sealed class HomeGame : IDisposable
{
    public static readonly DateTime Start = new(2027, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    private readonly Action<PopupType, bool> _onOpen;
    private readonly Action<PopupType> _onClose;

    public HomeGame(DateTime? now = null)
    {
        Clock = new ManualClock(now ?? Start);
        _onOpen = (type, _) => Opened.Add(type);
        _onClose = Closed.Add;
        MainController.openPopupEvent += _onOpen;
        MainController.closePopupEvent += _onClose;
    }

    public ShippedGame Game { get; } = new();
    public ManualClock Clock { get; }
    public List<PopupType> Opened { get; } = new();
    public List<PopupType> Closed { get; } = new();
    public HeadlessHost Host => Game.Host;

    /// <summary>Launches (or relaunches over what was saved) and runs until the home view is ready.</summary>
    public HomeGame Launch(Action<IPreferenceStore>? seed = null, string? level = null)
    {
        Opened.Clear();
        Closed.Clear();
        Game.Launch(level, store =>
        {
            store.SetInt("FORCE_PLAY_BEGIN", 0);
            seed?.Invoke(store);
        }, clock: Clock);
        Audio = RecordingAudioBackend.Install();
        if (level is null) RunUntilHomeReady("the home view opened");
        return this;
    }

    /// <summary>Every sound the game started since the launch, as the device would get it.</summary>
    public RecordingAudioBackend Audio { get; private set; } = null!;

    public IEnumerable<string> Played => Audio.Voices.Select(v => v.Clip.name);

    public string? Music => SoundManager.s_api?.m_music?.clip?.name;

    public MainScene? Home => EngineObject.FindObjectOfType<MainScene>();
    public PopupManager Popups => Game.Popups!;

    public void RunUntilHomeReady(string what) =>
        Game.RunUntil(() => Home is { Ready: true } && Game.ReadyViews.Count > 0 && Game.ReadyViews[^1] == SceneType.Home, what);

    /// <summary>The view made again, as a level's end brings it back, with the result set by <paramref name="before"/>.</summary>
    public void Reopen(Action? before = null)
    {
        before?.Invoke();
        Opened.Clear();
        Closed.Clear();
        int views = Game.ReadyViews.Count;
        MainController.OpenScene(SceneType.Home);
        Game.RunUntil(() => Game.ReadyViews.Count > views && Home is { Ready: true }, "the home view was made again");
    }

    /// <summary>A level's outcome as the level flow leaves it, before the home view opens.</summary>
    public static void SetResult(bool complete, int fakeLevel, bool replay = false, int coin = 0, PlayMode mode = PlayMode.Normal, string skin = "", string weapon = "")
    {
        MainModel.gameInfo = new GameInfo { playMode = mode };
        MainModel.hasGameInfo = true;
        MainModel.levelResult = new LevelResult
        {
            playMode = mode, isComplete = complete, fakeLevelIndex = fakeLevel, isReplay = replay, coin = coin, skin = skin, weapon = weapon,
        };
        MainModel.hasLevelResult = true;
    }

    public static void ClaimedToday(IPreferenceStore store, DateTime localNow, int count = 0)
    {
        store.SetInt(PopupDailyReward.KeyCount, count);
        store.SetString(PopupDailyReward.KeyTime, localNow.ToString(PopupDailyReward.DateFormat, CultureInfo.InvariantCulture));
    }

    public void Run(float seconds) => Game.Run((int)MathF.Ceiling(seconds * 60f));

    public GameObject? Find(string path) => GameObject.Find(path);

    public GameObject Need(string path) => GameObject.Find(path) ?? throw new InvalidOperationException("nothing at " + path);

    public bool Shown(string path) => GameObject.Find(path) is { activeInHierarchy: true };

    /// <summary>A finger down and up on the object's screen position, through the game's own input.</summary>
    public void Tap(string path) => Game.TapOn(Need(path));

    public GameObject? PopupInstance(PopupType type) => Popups.InstanceOf(type);

    /// <summary>Runs until the popup has opened and its panel has finished growing.</summary>
    public GameObject WaitForPopup(PopupType type)
    {
        Game.RunUntil(() => Popups.InstanceOf(type) is { } p && p.transform.Find("panel") is { } panel && panel.localScale.X >= 0.999f, $"popup {type} opened");
        return Popups.InstanceOf(type)!;
    }

    public void WaitUntilClosed(PopupType type) => Game.RunUntil(() => Popups.InstanceOf(type) is null && !Popups.OpenPopups.Contains(type), $"popup {type} closed");

    public void Dispose()
    {
        MainController.openPopupEvent -= _onOpen;
        MainController.closePopupEvent -= _onClose;
        Game.Dispose();
    }
}
