using Bladebound.Engine;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>
/// The real hero standing on the demo level's folding block platform: the platform's catcher holds him through
/// every physics step of a leg in which the box unfolds as it travels, so he rides along with it rather than
/// being dropped whenever the box changes size.
/// </summary>
public sealed class BlockPlatformRideTests
{
    [Theory]
    // The demo's own lift to the ledge, and the same leg turned sideways along the open ground.
    [InlineData(0f, 3f)]
    [InlineData(-3f, 0f)]
    public void The_hero_rides_a_leg_of_the_unfolding_platform_without_being_dropped(float dx, float dy)
    {
        using var game = new ShippedGame().Launch("demo_setpieces");
        game.RunUntilPlaying();
        var block = game.Find<ObjectPlatformScaleUpDown>("block")!;
        var catcher = block.GetComponent<STPlatformCatcher>()!;
        var start = block.m_worldNodes[0];
        block.m_worldNodes[1] = start + new Vector3(dx, dy, 0f);
        var hero = game.Hero!;
        var body = hero.GetComponent<Rigidbody2D>()!;

        // Folded and resting at its near end, with the hero set down on its middle block.
        game.RunUntil(() => block.m_targetIndex == 1 && block.m_rigibody!.velocity == Vector2.Zero && block.m_box!.size.X < 1.05f
            && Vector3.Distance(block.transform.position, start) < 0.2f, "the platform rests folded at its near end");
        hero.transform.position = start + new Vector3(0f, 1.2f, 0f);
        game.RunUntil(() => catcher.Riders.Contains(body) && hero.IsGrounded, "the hero stands caught on the platform");
        Assert.True(block.m_box!.size.X < 1.05f, "the hero was set down before the platform unfolded");

        // The leg: the box grows from one block to three while the body travels.
        var dropped = new List<string>();
        float widest = 0f;
        game.RunUntil(() =>
        {
            widest = MathF.Max(widest, block.m_box.size.X);
            if (!catcher.Riders.Contains(body) || !hero.transform.IsChildOf(block.transform))
                dropped.Add($"frame {Time.frameCount}: box {block.m_box.size.X:0.00}, platform at {block.transform.position}, hero at {hero.transform.position}");
            return block.m_targetIndex == 0 && block.m_rigibody!.velocity == Vector2.Zero;
        }, "the platform ends its leg", seconds: 30);

        Assert.Empty(dropped);
        Assert.True(widest > 2.95f, $"the box unfolded only to {widest} wide during the leg");
        var travelled = block.transform.position - start;
        Assert.True(Vector3.Distance(travelled, new Vector3(dx, dy, 0f)) < 0.3f, $"the platform travelled {travelled}");
        var offset = hero.transform.position - block.transform.position;
        Assert.True(MathF.Abs(offset.X) < 0.3f && offset.Y > 0f && offset.Y < 1.5f, $"the hero ended at {offset} from the platform, not on it");
        Assert.True(hero.IsGrounded, "the hero stands on the platform at the end of the leg");
    }
}
