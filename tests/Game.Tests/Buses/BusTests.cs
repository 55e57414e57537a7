/*
 * Checks the static events of GameController, SystemController and MainController by subscribing
 * handlers, raising an event and comparing what was recorded. The trigger tests go through
 * KeyListener components built by the Listener helper, while the others subscribe plain delegates.
 * Because the events are static, a handler left behind would still be called by later raises.
 * KeyListener therefore unsubscribes in OnDestroy, and the other tests use -= before they finish.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

/// <summary>A level object listening on the trigger bus for its own key, as level objects do.</summary>
public sealed class KeyListener : Behaviour
{
    public string key = "";
    public List<bool> Seen { get; } = new();
    public Action? OnTrigger;

    protected override void Awake() => GameController.triggerEvent += Handle;
    protected override void OnDestroy() => GameController.triggerEvent -= Handle;

    private void Handle(string k, bool state, GameObject? source)
    {
        // The comparison is ordinal, so a listener for "Door" ignores a raise of "door".
        if (k != key) return;
        // Recorded before OnTrigger runs, so a raise nested inside the callback finds this state
        // already in Seen.
        Seen.Add(state);
        OnTrigger?.Invoke();
    }
}

public class BusTests : GameTestBase
{
    private KeyListener Listener(string key)
    {
        var l = Make<KeyListener>("listener-" + key);
        // Awake has no need of the key: Handle reads it at each raise, so setting it after Make is
        // early enough.
        l.key = key;
        return l;
    }

    [Fact]
    public void Triggers_reach_exact_keys_only_and_are_not_remembered()
    {
        // Raised while nobody listens. If the bus kept old states, door.Seen would begin with true
        // and the comparison with [false] would fail.
        GameController.DoTrigger("door", true, null);
        var door = Listener("door");
        var upper = Listener("Door");
        GameController.DoTrigger("door", false, null);
        Assert.Equal([false], door.Seen);
        Assert.Empty(upper.Seen);
    }

    [Fact]
    public void A_destroyed_listener_is_no_longer_called_and_nested_raises_complete_first()
    {
        var order = new List<string>();
        var outer = Listener("a");
        var inner = Listener("b");
        // The raise of "b" happens in the middle of handling "a". Its handler must finish before
        // DoTrigger returns, which puts "b" between the two marks; a queued bus would give
        // a-start, a-end, b.
        outer.OnTrigger = () => { order.Add("a-start"); GameController.DoTrigger("b", true, null); order.Add("a-end"); };
        inner.OnTrigger = () => order.Add("b");
        GameController.DoTrigger("a", true, null);
        Assert.Equal(["a-start", "b", "a-end"], order);

        // After this inner.Seen must still hold just the entry from the nested raise above.
        EngineObject.DestroyImmediate(inner.gameObject);
        GameController.DoTrigger("b", true, null);
        Assert.Single(inner.Seen);
    }

    [Fact]
    public void Listeners_run_in_subscription_order_and_unsubscribe_cleanly()
    {
        var calls = new List<int>();
        // The delegates are kept in variables so that -= is given the same instances that += was.
        Action<QuitGameReason, bool> first = (_, _) => calls.Add(1), second = (_, _) => calls.Add(2);
        GameController.quitEvent += first;
        GameController.quitEvent += second;
        // Win reaches both handlers (1, 2), Fail reaches the second (2) and Back reaches neither,
        // which gives [1, 2, 2].
        GameController.Quit(QuitGameReason.Win, false);
        GameController.quitEvent -= first;
        GameController.Quit(QuitGameReason.Fail, true);
        GameController.quitEvent -= second;
        GameController.Quit(QuitGameReason.Back, false);
        Assert.Equal([1, 2, 2], calls);
    }

    [Fact]
    public void Start_up_events_are_not_replayed_and_cancel_update_clears_the_flag()
    {
        int seen = 0;
        // Raised before the subscription, so the count of 1 can come from the second call alone.
        SystemController.InitAds();
        Action listener = () => seen++;
        SystemController.initAdsEvent += listener;
        SystemController.InitAds();
        SystemController.initAdsEvent -= listener;
        Assert.Equal(1, seen);
        SystemController.CancelUpdate();
        Assert.False(SystemVariable.updateReady);
        SystemVariable.updateReady = true;
        SystemController.CancelUpdate();
        Assert.False(SystemVariable.updateReady);
    }

    [Fact]
    public void Loading_overlay_is_not_raised_while_the_v_mask_is_on()
    {
        var shown = new List<(bool, int)>();
        Action<bool, int> listener = (a, i) => shown.Add((a, i));
        MainController.activeLoadingEvent += listener;
        // The same call is made twice with a different flag, so the single recorded entry shows
        // that the mask held the first one back.
        RemoteConfig.useVMask = true;
        MainController.ActiveLoading(true, 1);
        RemoteConfig.useVMask = false;
        MainController.ActiveLoading(true, 1);
        MainController.activeLoadingEvent -= listener;
        Assert.Equal([(true, 1)], shown);
    }

    [Fact]
    public void Simulated_coin_updates_leave_the_model_alone()
    {
        int shown = -1;
        Action<int> listener = v => shown = v;
        MainController.updateCoinEvent += listener;
        // The model holds 10 and the simulated value is 250, so a write to the model would show as
        // 250 in the second half of the pair.
        MainModel.totalCoin = 10;
        MainController.SimulateUpdateCoin(250);
        MainController.updateCoinEvent -= listener;
        Assert.Equal((250, 10), (shown, MainModel.totalCoin));
    }

    [Fact]
    public void Enumerations_keep_their_stored_numbers()
    {
        // Pins the numbers behind the names: a member inserted in the middle of an enumeration
        // would shift those after it and change the meaning of values already stored.
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<QuitGameReason>().Select(v => (int)v));
        Assert.Equal(17, (int)Season.Forest);
        Assert.Equal(5, (int)WeaponName.KratosAxe);
        Assert.Equal((7, 26, 15), ((int)PopupType.WatchAds, (int)PopupType.UpgradeStats, (int)PopupType.ReviveStick));
        Assert.Equal(4, (int)InputTutorialTarget.Dash);
    }
}
