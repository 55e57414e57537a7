/*
 * Steps a fresh headless host once and checks that a new object survives and the frame counter
 * reads 1.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Core;

public class SmokeTests
{
    [Fact]
    public void An_object_made_in_a_fresh_context_is_alive_and_active()
    {
        var host = new HeadlessHost();
        var go = new GameObject("hero");
        host.Step();
        Assert.True(go.IsAlive);
        Assert.True(go.activeInHierarchy);
        Assert.Equal(1, Time.frameCount);
    }
}
