/*
 * Runs the villager and the merchant through real contacts and frame steps, watching their
 * animations, sounds and the windows they ask for. Placed puts a template in the world and lets it
 * settle, and Visit walks a hero in and out again. Windows reach the tests through
 * MainController.openPopupEvent, which fills _opened in order. Since that event is static, the
 * constructor subscribes and Dispose must unsubscribe.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Scripting;

/// <summary>The shipped villager and merchant over real contacts with a stand-in hero.</summary>
public sealed class NpcTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly List<PopupType> _opened = new();
    /// <summary>
    /// The delegate is kept so that Dispose removes the very one that was added; a second lambda
    /// with the same body would not match it.
    /// </summary>
    private readonly Action<PopupType, bool> _onOpen;

    public NpcTests()
    {
        // A fixed seed makes random choices come out the same on each run.
        RandomValue.InitState(7);
        _onOpen = (type, _) => _opened.Add(type);
        MainController.openPopupEvent += _onOpen;
    }

    public void Dispose()
    {
        MainController.openPopupEvent -= _onOpen;
        _w.Dispose();
    }

    private static string? Playing(ObjectNPC npc) => npc.skeleton!.AnimationState!.GetCurrent(0)?.Animation.Name;

    private T Placed<T>(string address, Vector2 at) where T : ObjectNPC
    {
        var npc = _w.Template<T>(address, at);
        _w.Step(2);
        return npc;
    }

    /// <summary>
    /// The hero starts 8 units to the left by default, so moving him to the spot makes a new
    /// contact, and moving him back ends it. The steps in between give the physics time to report
    /// both.
    /// </summary>
    private void Visit(Vector2 at, float from = -8f)
    {
        var hero = _w.Hero(at + new Vector2(from, 0f));
        _w.Step(2);
        hero.MoveTo(at);
        _w.Step(3);
        hero.MoveTo(at + new Vector2(from, 0f));
        _w.Step(3);
    }

    [Fact]
    public void A_villager_idles_and_a_funny_animation_plays_only_over_the_idle_then_idles_again()
    {
        var npc = Placed<ObjectNPC>("objects/npcs/npc", Vector2.Zero);
        Assert.Equal("idle", Playing(npc));
        npc.PlayFunnyAnim();
        var funny = Playing(npc);
        Assert.Contains(funny, npc.funnyAnimations);
        var entry = npc.skeleton!.AnimationState!.GetCurrent(0);
        npc.PlayFunnyAnim();
        // The same entry on track 0 shows that the second call was ignored; starting any animation
        // anew would have replaced it.
        Assert.Same(entry, npc.skeleton.AnimationState.GetCurrent(0));
        _w.StepUntil(() => Playing(npc) == "idle", "the villager idled again");
        Assert.True(npc.skeleton.AnimationState.GetCurrent(0)!.Loop);
        // The base kind has no greeting: the hero walking in changes nothing.
        Visit(Vector2.Zero);
        Assert.False(npc.isActived);
    }

    /// <summary>Counts the end of a chat, as a kind that goes on from there would see it.</summary>
    private sealed class ChatWatcher : ObjectNPC
    {
        /// <summary>
        /// Stays at -1 until the chat ends, which the test loop uses as its sign to go on.
        /// </summary>
        public int completedFrame = -1;
        public override void AllChatComplete() => completedFrame = Time.frameCount;
    }

    [Fact]
    public void Three_bubbles_each_grow_for_a_second_and_a_half_stay_two_seconds_and_the_chat_ends_a_frame_after_six()
    {
        var go = _w.Make("talker", Vector2.Zero);
        go.SetActive(false);
        var bubbles = Enumerable.Range(0, 3).Select(i => _w.Make("bubble-" + i, new Vector2(0f, 2f), parent: go.transform)).ToArray();
        var figure = _w.Make(ObjectNPC.SkeletonChild, Vector2.Zero, parent: go.transform);
        figure.AddComponent<SkeletonRenderer>();
        var npc = go.AddComponent<ChatWatcher>();
        npc.chatBubbles = bubbles.Select(b => (GameObject?)b).ToList();
        go.SetActive(true);
        _w.Step();
        Assert.All(bubbles, b => Assert.False(b.activeSelf));

        int start = Time.frameCount;
        npc.StartChat();
        var shown = new List<(int Bubble, int From, int To)>();
        float halfGrown = -1f, nearlyGrown = -1f, grown = -1f;
        // The 400 frames are a cap above the expected 360 or so, so a chat that never ends fails
        // the checks instead of hanging the test.
        for (int f = 0; f < 400 && npc.completedFrame < 0; f++)
        {
            for (int i = 0; i < 3; i++)
            {
                bool on = bubbles[i].activeSelf;
                int k = shown.FindIndex(s => s.Bubble == i);
                // An entry is opened with an end of -1 when a bubble is first seen, and closed at
                // the first frame it is gone. Later frames leave a closed entry alone.
                if (on && k < 0) shown.Add((i, Time.frameCount, -1));
                else if (!on && k >= 0 && shown[k].To < 0) shown[k] = (i, shown[k].From, Time.frameCount);
            }
            // At 60 frames a second the growth of 1.5 seconds takes 90 frames, so 45 is halfway,
            // 85 just before the end and 92 just after it.
            switch (Time.frameCount - start)
            {
                case 45: halfGrown = bubbles[0].transform.localScale.X; break;
                case 85: nearlyGrown = bubbles[0].transform.localScale.X; break;
                case 92: grown = bubbles[0].transform.localScale.X; break;
            }
            _w.Step();
        }
        Assert.Equal([0, 1, 2], shown.Select(s => s.Bubble));
        Assert.All(shown, s => Assert.InRange(s.To - s.From, 119, 121));
        // Growing for the first second and a half, whole from then on.
        Assert.True(0f < halfGrown && halfGrown < nearlyGrown && nearlyGrown < 1f, $"scales {halfGrown}, {nearlyGrown}");
        Assert.Equal(1f, grown);
        Assert.Equal(Vector3.One, bubbles[0].transform.localScale);
        // Six seconds of bubbles, then one frame.
        Assert.InRange(npc.completedFrame - start, 360, 363);
        // Three bubbles of 120 frames make 360, and the end must come exactly one frame after the
        // last bubble goes.
        Assert.Equal(shown[2].To + 1, npc.completedFrame);
    }

    [Fact]
    public void The_merchant_greets_once_opens_the_shop_once_and_any_close_of_it_sends_him_off()
    {
        var merchant = Placed<ObjectNPCSaler>("objects/npcs/merchant", Vector2.Zero);
        var other = Placed<ObjectNPCSaler>("objects/npcs/merchant", new Vector2(30f, 0f));
        // At 2.2 units the merchant notices the hero and greets him, but the shop stays shut. The
        // second visit shows that neither sound is repeated.
        Visit(new Vector2(-2.2f, 0f));
        Visit(new Vector2(-2.2f, 0f));
        Assert.Equal((1, 1), (_w.Heard("npc-hello"), _w.Heard("npc-welcome")));
        Assert.True(merchant.isActived);
        Assert.Equal("greet", Playing(merchant));
        Assert.Empty(_opened);

        merchant.OpenShop();
        merchant.OpenShop();
        Assert.Equal([PopupType.ShopIngame], _opened);

        // Another window closing means nothing; the shop closing sends both merchants off, each leaving his effect.
        MainController.ClosePopup(PopupType.Pause);
        _w.Step();
        // An engine object reads as false once it is destroyed, so this checks that both merchants
        // are still there.
        Assert.True(merchant && other);
        var parent = merchant.transform.parent!;
        int before = parent.childCount;
        MainController.ClosePopup(PopupType.ShopIngame);
        _w.Step();
        Assert.False(merchant);
        Assert.False(other);
        Assert.Equal(2, _w.Heard("npc-bye"));
        // Two merchants leave and two effects take their places under the same parent, so the
        // count comes out unchanged.
        Assert.Equal(before, parent.childCount);
    }

    [Fact]
    public void Walking_up_to_the_merchant_opens_his_shop()
    {
        var merchant = Placed<ObjectNPCSaler>("objects/npcs/merchant", Vector2.Zero);
        Visit(Vector2.Zero);
        Assert.True(merchant.m_opened);
        Assert.Equal([PopupType.ShopIngame], _opened);
    }

    /// <summary>
    /// Neither call opens anything at 0.9 seconds, and both have done so by 1.1. Unlike OpenShop,
    /// this way doesn't set m_opened, so two calls give two windows.
    /// </summary>
    [Fact]
    public void A_later_opening_waits_a_second_and_may_open_again()
    {
        var merchant = Placed<ObjectNPCSaler>("objects/npcs/merchant", Vector2.Zero);
        merchant.DelayOpenStore();
        merchant.DelayOpenStore();
        _w.Seconds(0.9f);
        Assert.Empty(_opened);
        _w.Seconds(0.2f);
        Assert.Equal([PopupType.ShopIngame, PopupType.ShopIngame], _opened);
        Assert.False(merchant.m_opened);
    }
}
