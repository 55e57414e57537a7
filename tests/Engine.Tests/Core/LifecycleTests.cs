/*
 * Takes objects through creation, activation, disabling and destruction and checks which callbacks
 * run and in what order. Most tests attach a Recorder, whose static Journal gathers "label:Hook"
 * entries from all recorders in one sequence. They often clear it halfway, so that the final
 * comparison covers just the phase under test. Ticker and Reviver cover changes made to the active
 * set from inside a callback, and ShutdownTests covers what disposing the host does to the
 * remaining objects.
 */
namespace Bladebound.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one and keeps entries
    /// of earlier tests out of the static journal.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    /// <summary>
    /// The label has to be set before AddComponent, because on an active object Awake and OnEnable
    /// are logged inside that call. An object passed in keeps its own name.
    /// </summary>
    private static Recorder Make(string label, GameObject? on = null)
    {
        var go = on ?? new GameObject(label);
        Recorder.NextLabel = label;
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Creation_enable_and_start_come_in_order_and_start_waits_for_the_first_update()
    {
        var host = new HeadlessHost();
        Make("a");
        // Checked before any frame is stepped: Awake and OnEnable belong to AddComponent, while
        // Start belongs to the frame.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Journal);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void A_component_added_during_update_starts_on_the_next_frame()
    {
        var host = new HeadlessHost();
        var a = Make("a");
        host.Step();
        Recorder.Journal.Clear();
        // The length check lets only the first update add b; without it, the next frame would add
        // another.
        a.OnUpdateDo = r => { if (r.GetComponents<Recorder>().Length == 1) Make("b", r.gameObject); };
        host.Step();
        // b is created in the middle of a's Update, yet gets neither Update nor LateUpdate in this
        // frame, since it has not started.
        Assert.Equal(new[] { "a:Update", "b:Awake", "b:OnEnable", "a:LateUpdate" }, Recorder.Journal);
        Recorder.Journal.Clear();
        host.Step();
        // b:Start comes before a:Update, so pending starts run ahead of the whole update pass, not
        // just before b's own first update.
        Assert.Equal(new[] { "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Inactive_objects_defer_creation_until_first_activation_and_enable_on_every_activation()
    {
        var host = new HeadlessHost();
        var go = new GameObject("x");
        go.SetActive(false);
        Make("a", go);
        Assert.Empty(Recorder.Journal);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        // Two activations give two OnEnable entries but a single Awake.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:OnDisable", "a:OnEnable" }, Recorder.Journal);
        host.Step();
        Assert.Contains("a:Start", Recorder.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_their_updates_stop()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        Make("c", child);
        host.Step();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // activeSelf is the child's own flag and stays true; only activeInHierarchy takes the
        // parent into account.
        Assert.True(child.activeSelf);
        // Removes the entries made by the deactivation itself, so an empty journal afterwards
        // speaks only for the updates.
        Recorder.Journal.Clear();
        host.Step();
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_a_dead_object_compares_equal_to_null()
    {
        var host = new HeadlessHost();
        var a = Make("a");
        var go = a.gameObject;
        host.Step();
        Recorder.Journal.Clear();
        a.OnUpdateDo = r => EngineObject.Destroy(r.gameObject);
        host.Step();
        // LateUpdate still runs after Destroy was called in Update; OnDisable and OnDestroy follow
        // at the end of the frame.
        Assert.Equal(new[] { "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, Recorder.Journal);
        Assert.False(go.IsAlive);
        Assert.Throws<DeadObjectException>(() => go.transform);
        Assert.Throws<DeadObjectException>(() => a.transform.position);
        Assert.Throws<DeadObjectException>(() => go.SetActive(true));
        // The variable still holds a reference, as the DeadObjectException above shows; the ==
        // operator is what reports a dead object as null.
        Assert.True(a == null);
        Assert.True(go == null);
    }

    [Fact]
    public void Children_are_destroyed_with_their_parent()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = Make("c");
        child.transform.SetParent(parent.transform);
        EngineObject.Destroy(parent);
        // Destroy only queues the parent, so the child is alive until the frame has run.
        Assert.True(child.IsAlive);
        host.Step();
        Assert.False(child.IsAlive);
        Assert.Contains("c:OnDestroy", Recorder.Journal);
        Assert.Null(GameObject.Find("c"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void Destroying_a_transform_is_refused_at_the_call_and_the_frame_goes_on(float delay)
    {
        var host = new HeadlessHost();
        var keeper = new GameObject("keeper");
        var doomed = new GameObject("doomed");
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(keeper.transform, delay));
        EngineObject.Destroy(doomed);
        // Running on shows that the refused call left nothing queued against keeper, and that the
        // valid request made after it is still carried out.
        host.Run(10);
        Assert.True(keeper.IsAlive);
        Assert.False(doomed.IsAlive);
    }

    [Fact]
    public void A_delayed_destroy_waits_game_seconds()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("x");
        EngineObject.Destroy(go, 0.25f);
        // Two frames of 0.1 s reach 0.2 s, short of the 0.25 s delay; the third reaches 0.3 s and
        // the object goes.
        host.Run(2);
        Assert.True(go.IsAlive);
        host.Run(1);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void An_object_created_and_destroyed_in_the_same_frame_gets_its_hooks_and_no_update()
    {
        var host = new HeadlessHost();
        var spawner = Make("s");
        host.Step();
        Recorder.Journal.Clear();
        spawner.OnUpdateDo = _ =>
        {
            // The journal was cleared and holds only s:Update here, so the spawn goes ahead. A
            // later call would find more entries and return.
            if (Recorder.Journal.Count > 1) return;
            var b = Make("b");
            EngineObject.Destroy(b.gameObject);
        };
        host.Step();
        // b gets its enable and disable hooks as pairs but no Start or Update, because it is gone
        // before the next frame.
        Assert.Equal(new[] { "s:Update", "b:Awake", "b:OnEnable", "s:LateUpdate", "b:OnDisable", "b:OnDestroy" }, Recorder.Journal);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_frame_goes_on_when_not_rethrown()
    {
        // With rethrowing off, an exception in a callback goes to the log instead of leaving Step,
        // so the other object still gets its update.
        var host = new HeadlessHost(settings: new EngineSettings { RethrowCallbackExceptions = false });
        using var log = new LogCapture();
        var bad = Make("bad");
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        Make("good");
        host.Step();
        Assert.Contains("good:Update", Recorder.Journal);
        // The entry must carry both the exception's text and the name of the object that threw, so
        // that the failure can be traced.
        Assert.Contains(log.Errors, e => e.Message.Contains("boom", StringComparison.Ordinal) && e.Message.Contains("bad", StringComparison.Ordinal));
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        public Action? OnTick;
        protected internal override void Update() { Ticks++; OnTick?.Invoke(); }
    }

    [Fact]
    public void A_behaviour_disabled_during_the_update_pass_is_skipped_even_when_the_pass_outgrew_its_list()
    {
        var host = new HeadlessHost();
        // Fill the update list to its capacity, so that re-enabling one more behaviour mid-pass grows it.
        var tickers = Enumerable.Range(0, 128).Select(i => new GameObject("t" + i).AddComponent<Ticker>()).ToList();
        host.Step();
        var sleeper = tickers[1];
        sleeper.enabled = false;
        host.Step();
        // One of the 128 tickers is disabled, so this one brings the enabled count back to 128 and
        // the list is full again.
        var last = new GameObject("last").AddComponent<Ticker>();
        host.Step();
        Assert.Equal(1, last.Ticks);

        // Runs at the start of the pass: waking the sleeper makes a 129th entry and forces growth,
        // and last is switched off before its turn comes.
        tickers[0].OnTick = () => { sleeper.enabled = true; last.enabled = false; };
        tickers[2].OnTick = () => sleeper.enabled = false;   // leaves the slot it took past the walked array
        host.Step();
        // Its count stays at 1 from the earlier frame. A pass still walking the old array without
        // noticing the change would tick it again.
        Assert.Equal(1, last.Ticks);
        Assert.False(sleeper.isActiveAndEnabled);
    }

    private sealed class Reviver : Behaviour
    {
        public bool Armed = true;
        protected internal override void OnDisable()
        {
            if (!Armed) return;
            // Cleared before the object is reactivated, so the revival happens once and a later
            // deactivation goes through normally.
            Armed = false;
            gameObject.SetActive(true);
        }
    }

    [Fact]
    public void An_object_reactivated_by_a_disable_hook_ends_up_active_with_every_behaviour_running()
    {
        var host = new HeadlessHost();
        var go = new GameObject("pooled");
        go.AddComponent<Reviver>();
        Recorder.NextLabel = "b";
        var b = go.AddComponent<Recorder>();
        var child = Make("child");
        child.transform.SetParent(go.transform);
        host.Step();
        Recorder.Journal.Clear();
        // The hook calls SetActive(true) inside this call, so the object is active again on
        // return. The test checks only the final state and leaves the order of the nested hooks
        // open.
        go.SetActive(false);
        Assert.True(go.activeInHierarchy);
        Assert.True(b.isActiveAndEnabled);
        Recorder.Journal.Clear();
        host.Step();
        Assert.Contains("b:Update", Recorder.Journal);
        Assert.Contains("child:Update", Recorder.Journal);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_not_its_object()
    {
        var host = new HeadlessHost();
        var a = Make("a");
        host.Step();
        a.enabled = false;
        Recorder.Journal.Clear();
        host.Step();
        Assert.Empty(Recorder.Journal);
        a.enabled = true;
        host.Step();
        // Enabling again brings OnEnable and updates, but no second Awake or Start.
        Assert.Equal(new[] { "a:OnEnable", "a:Update", "a:LateUpdate" }, Recorder.Journal);
    }
}

/// <summary>
/// Checks that disposing the host runs OnDestroy on what is left, using a listener on a static
/// event, which would otherwise keep its handlers after the host is gone.
/// </summary>
public class ShutdownTests
{
    private sealed class Listener : Behaviour
    {
        public static event Action? Ping;
        public static void RaisePing() => Ping?.Invoke();
        public int Heard;
        private void OnPing() => Heard++;
        /// <summary>
        /// Subscribing here and leaving in OnDestroy form a pair: without the second, the static
        /// event would go on holding and calling a dead object.
        /// </summary>
        protected internal override void Awake() => Ping += OnPing;
        protected internal override void OnDestroy() => Ping -= OnPing;
    }

    [Fact]
    public void Disposing_the_host_destroys_every_object_so_static_listeners_leave()
    {
        Listener kept, plain;
        using (var host = new HeadlessHost())
        {
            kept = new GameObject("kept").AddComponent<Listener>();
            // Marked to survive scene loads, yet disposing the host must destroy it just like the
            // plain object.
            EngineObject.DontDestroyOnLoad(kept.gameObject);
            plain = new GameObject("plain").AddComponent<Listener>();
            host.Step();
        }
        Listener.RaisePing();
        Assert.False(kept.IsAlive);
        Assert.False(plain.IsAlive);
    }
}
