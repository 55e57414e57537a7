/*
 * Checks which methods a message sent by name reaches, whether it is sent through the object or
 * through one of its components. Small nested behaviours note their calls in a list or a counter,
 * and the asserts read those. Each test creates its HeadlessHost before its first object.
 */
namespace Bladebound.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Target : Behaviour
    {
        public readonly List<string> Got = new();
        private void OnHit(int damage) => Got.Add($"hit:{damage}");
        private void Ping() => Got.Add("ping");
    }

    private class BaseReceiver : Behaviour
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Reflection on the derived type does not return a private method of its base, so the
        /// lookup has to walk up the base types to find this one.
        /// </summary>
        private void ResetState() => Got.Add("base-reset");
    }

    private sealed class DerivedReceiver : BaseReceiver { }

    private sealed class Other : Behaviour
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Fact]
    public void A_message_reaches_private_methods_of_every_component_of_one_object_only()
    {
        var host = new HeadlessHost();
        var go = new GameObject("monster");
        var t = go.AddComponent<Target>();
        var o = go.AddComponent<Other>();
        var child = new GameObject("child");
        child.transform.SetParent(go.transform);
        var childOther = child.AddComponent<Other>();

        // Target and Other both have a Ping, so one send must reach two components. The child has
        // an Other as well, and its count of 0 shows that messages do not travel down the
        // hierarchy.
        go.SendMessage("Ping");
        go.SendMessage("OnHit", 7);

        Assert.Equal(new[] { "ping", "hit:7" }, t.Got);
        Assert.Equal(1, o.Pings);
        Assert.Equal(0, childOther.Pings);
    }

    [Fact]
    public void Private_methods_of_a_base_class_receive_messages()
    {
        var host = new HeadlessHost();
        var d = new GameObject("d").AddComponent<DerivedReceiver>();
        d.SendMessage("ResetState");
        Assert.Equal(new[] { "base-reset" }, d.Got);
    }

    [Fact]
    public void No_receiver_is_fine_unless_required()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        var go = new GameObject("empty");
        go.SendMessage("Nobody", 3);
        Assert.Empty(log.Errors);
        // The second argument acts as the option here, not as a value for the method. The missing
        // receiver is then logged as an error and nothing is thrown.
        go.SendMessage("Nobody", SendMessageOptions.RequireReceiver);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Inactive_objects_receive_nothing_and_disabled_components_still_do()
    {
        var host = new HeadlessHost();
        var go = new GameObject("x");
        var o = go.AddComponent<Other>();
        o.enabled = false;
        go.SendMessage("Ping");
        Assert.Equal(1, o.Pings);
        go.SetActive(false);
        go.SendMessage("Ping");
        // The count stays at 1 because the second Ping went to an inactive object; the first one
        // arrived although the component was disabled.
        Assert.Equal(1, o.Pings);
    }
}
