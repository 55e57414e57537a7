/*
 * Tests two things that start on a named key: objects that are shown together or one after
 * another, and a timeline that plays a single time. The private Activation method builds the
 * objects and their holder, DoTrigger sends the key, and stepping the shared ObjectWorld lets the
 * effects run. A trigger sent with false must do nothing, while true starts the effect. Dispose
 * tears the world down after each test.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Scripting;

/// <summary>Objects brought in by a key, and the timeline played once without ceremony.</summary>
public sealed class ActivationTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    private (ObjectActivation Activation, GameObject[] Objects) Activation(int count, ObjectActivation.ActivationType type,
        ObjectActivation.ChildAppearance appearance = ObjectActivation.ChildAppearance.ScaleUp)
    {
        var objects = Enumerable.Range(0, count).Select(i =>
        {
            var o = _w.Make("object-" + i, new Vector2(i * 2f, 1f));
            // A size other than one in x and y lets the tests tell a return to the object's own
            // size from a plain reset to one.
            o.transform.localScale = new Vector3(2f, 3f, 1f);
            return o;
        }).ToArray();
        var holder = _w.Make("activation", Vector2.Zero);
        // The holder is off while the component is added and filled in, so the component comes
        // alive with its key, type and list already set. The step after switching it on lets it
        // hide the objects.
        holder.SetActive(false);
        var a = holder.AddComponent<ObjectActivation>();
        a.m_key = "bring";
        a.m_activationType = type;
        a.m_childAppearance = appearance;
        a.m_ease = Ease.Linear;
        a.m_objects = objects.Select(o => (GameObject?)o).ToList();
        holder.SetActive(true);
        _w.Step();
        return (a, objects);
    }

    [Fact]
    public void One_after_another_shows_three_objects_at_0_005_and_01_seconds_once()
    {
        var (_, objects) = Activation(3, ObjectActivation.ActivationType.Continuous);
        Assert.All(objects, o => Assert.False(o.activeSelf));
        var shownAt = new float?[3];
        GameController.DoTrigger("bring", false, null);
        _w.Step(3);
        Assert.All(objects, o => Assert.False(o.activeSelf));

        GameController.DoTrigger("bring", true, null);
        float t = 0f;
        for (int frame = 0; frame < 20; frame++)
        {
            // The look comes before the step, so an object shown by the trigger call itself is
            // recorded at exactly 0. The others may be one frame off either way.
            for (int i = 0; i < 3; i++) if (shownAt[i] is null && objects[i].activeSelf) shownAt[i] = t;
            _w.Step();
            t += ObjectWorld.Frame;
        }
        Assert.Equal(0f, shownAt[0]);
        Assert.InRange(shownAt[1]!.Value, 0.05f - ObjectWorld.Frame, 0.05f + ObjectWorld.Frame);
        Assert.InRange(shownAt[2]!.Value, 0.10f - ObjectWorld.Frame, 0.10f + ObjectWorld.Frame);

        // The objects are hidden by hand, so a second run of the same key would be visible. None
        // coming back shows that the activation works only once.
        foreach (var o in objects) o.SetActive(false);
        GameController.DoTrigger("bring", true, null);
        _w.Seconds(0.3f);
        Assert.All(objects, o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void All_at_once_grow_from_nothing_to_their_own_size()
    {
        var (a, objects) = Activation(2, ObjectActivation.ActivationType.Immediate);
        GameController.DoTrigger("bring", true, null);
        Assert.All(objects, o => Assert.True(o.activeSelf));
        Assert.All(objects, o => Assert.Equal(Vector3.Zero, o.transform.localScale));
        _w.Seconds(a.m_childAppearanceTime / 2);
        // Growth is linear here, so half the time gives half of the width 2, that is about 1.
        Assert.InRange(objects[0].transform.localScale.X, 0.8f, 1.2f);
        _w.Seconds(a.m_childAppearanceTime);
        // The z scale ends at 0 although it began at 1; only x and y return to their own values.
        Assert.All(objects, o => Assert.Equal(new Vector3(2f, 3f, 0f), o.transform.localScale));
    }

    [Fact]
    public void A_hop_ends_where_the_object_stands()
    {
        var (a, objects) = Activation(1, ObjectActivation.ActivationType.Immediate, ObjectActivation.ChildAppearance.MoveUp);
        GameController.DoTrigger("bring", true, null);
        float highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            _w.Step();
            highest = MathF.Max(highest, objects[0].transform.position.Y);
        }
        // The object stands at height 1 and rises by about 2, so its peak is near 3. The lower
        // bound leaves room for frames that miss the very top.
        Assert.InRange(highest, 2.5f, 3.01f);
        Assert.Equal(new Vector3(0f, 1f, 0f), objects[0].transform.position);
    }

    /// <summary>
    /// The activation must not count as used when it had nothing to show, hence the flag stays
    /// false.
    /// </summary>
    [Fact]
    public void An_empty_list_ignores_its_key()
    {
        var (a, _) = Activation(0, ObjectActivation.ActivationType.Immediate);
        GameController.DoTrigger("bring", true, null);
        Assert.False(a.m_actived);
    }

    [Fact]
    public void A_one_shot_timeline_started_by_its_key_does_not_play_again_when_the_hero_enters()
    {
        var go = _w.Make("one-shot", Vector2.Zero);
        ObjectWorld.TriggerBox(go, 1f, 4f, 2f);
        var player = go.AddComponent<TimelinePlayer>();
        player.SetTimeline(TimelineData.Read("""{ "name": "flash", "duration": 1, "tracks": [] }""", "flash"));
        var once = go.AddComponent<ObjectCutsceneIndependent>();
        once.m_triggerKey = "flash";
        int plays = 0;
        player.played += _ => plays++;
        var hero = _w.Hero(new Vector2(-6f, 0f));
        _w.Step();
        GameController.DoTrigger("flash", false, null);
        Assert.Equal(0, plays);
        GameController.DoTrigger("flash", true, null);
        Assert.Equal(1, plays);
        // The timeline lasts 1 second, so after 1.5 it is over. A further play would then be a
        // real restart and not a call ignored because it was still running.
        _w.Seconds(1.5f);
        hero.MoveTo(Vector2.Zero);
        _w.Step(3);
        GameController.DoTrigger("flash", true, null);
        Assert.Equal(1, plays);
        Assert.False(MainModel.inCutscene);
    }
}
