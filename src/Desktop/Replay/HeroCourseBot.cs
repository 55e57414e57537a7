using System.Collections;
using System.Globalization;
using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.Desktop.Replay;

/// <summary>
/// Plays the hero's course ("--level demo_hero") by pressing the game's keys as a player would, so a run
/// can be recorded (BLADEBOUND_BOT=hero-course with --record FILE) and replayed by anyone. It strikes the
/// first dummy down and the tough one twice, runs into the spikes, through the fire and the lightning, past
/// the save point, falls once into the spike pit, comes back at the save point, then clears the pit, the
/// double-jump gap, the wall shaft and the dash gap to the goal. It only reads where the hero is; every
/// action is a key going down or up.
/// </summary>
public sealed class HeroCourseBot : Behaviour
{
    public const string Variable = "BLADEBOUND_BOT";
    public const string Name = "hero-course";

    public static bool Enabled => Environment.GetEnvironmentVariable(Variable) == Name;

    private STPlayerController? Hero => FindObjectOfType<STPlayerController>();
    private float X => Hero is { } h ? h.transform.position.X : 0f;
    private float Y => Hero is { } h ? h.transform.position.Y : 0f;
    private float Vy => Hero?.GetComponent<Rigidbody2D>()?.velocity.Y ?? 0f;
    private bool Grounded => Hero is { IsGrounded: true };

    protected override void Start() => StartCoroutine(Course());

    private static void Down(KeyCode k) => InputSystem.Current.Enqueue(InputEvent.Down(k));
    private static void Up(KeyCode k) => InputSystem.Current.Enqueue(InputEvent.Up(k));

    private static IEnumerator Tap(KeyCode k)
    {
        Down(k);
        yield return null;
        Up(k);
        yield return null;
    }

    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    private IEnumerator Until(Func<bool> condition, string what, int maxFrames = 64 * 30)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxFrames)
            {
                Log.Error($"Hero course bot: gave up waiting for {what} (hero at {X.ToString("0.00", CultureInfo.InvariantCulture)}, {Y.ToString("0.00", CultureInfo.InvariantCulture)}).");
                yield break;
            }
            yield return null;
        }
        Log.Info($"Hero course bot: {what} at frame {Time.frameCount} (hero at {X.ToString("0.00", CultureInfo.InvariantCulture)}, {Y.ToString("0.00", CultureInfo.InvariantCulture)}, {Hero?.State}, {STGameModel.hp} hit points).");
    }

    /// <summary>From a stop before the ledge: a jump straight up, a short move over the edge, and down onto it.</summary>
    private IEnumerator UpTheLedge(string what)
    {
        Down(KeyCode.RightArrow);
        yield return Until(() => X >= 24.8f && Grounded, what);
        Up(KeyCode.RightArrow);
        yield return Frames(6);
        yield return Tap(KeyCode.Space);
        Down(KeyCode.RightArrow);
        yield return Until(() => X >= 27f, "over the ledge");
        Up(KeyCode.RightArrow);
        yield return Until(() => Grounded && Y > 0.9f, "on the ledge");
        Down(KeyCode.RightArrow);
    }

    private static bool Alive(string path) => GameObject.Find(path)?.GetComponent<STObjectInteractive>() is { isDead: false };

    private IEnumerator Course()
    {
        yield return Until(() => Hero is not null && FindObjectOfType<InputController>() is { Stopped: false }, "the level became playable");
        yield return Frames(20);

        // The first dummy, struck until it falls.
        Down(KeyCode.RightArrow);
        yield return Until(() => X >= 6.7f, "the first dummy");
        Up(KeyCode.RightArrow);
        yield return Frames(16);
        for (int i = 0; i < 12 && Alive("dummy"); i++)
        {
            yield return Tap(KeyCode.S);
            yield return Frames(40);
        }
        // The tough one: two strikes, and it stands.
        Down(KeyCode.RightArrow);
        yield return Until(() => X >= 9.8f, "the tough dummy");
        Up(KeyCode.RightArrow);
        yield return Frames(10);
        for (int i = 0; i < 2; i++)
        {
            yield return Tap(KeyCode.S);
            yield return Frames(40);
        }

        // Into the spikes; then on through the fire, the lightning and the save point while it blinks.
        Down(KeyCode.RightArrow);
        yield return Until(() => STGameModel.hp < STGameModel.maxHp, "the spikes");
        yield return UpTheLedge("the ledge");
        // To the ledge's far end, then a step off it, straight down into the pit.
        yield return Until(() => X >= 29.2f && Grounded, "the ledge's end");
        Up(KeyCode.RightArrow);
        yield return Frames(10);
        Down(KeyCode.RightArrow);
        yield return Until(() => !Grounded, "the step off the ledge");
        Up(KeyCode.RightArrow);
        yield return Until(() => Hero is { IsDead: true }, "the fall into the spike pit", 64 * 10);
        yield return Until(() => Hero is { IsDead: false, IsGrounded: true } && FindObjectOfType<InputController>() is { Stopped: false }, "the revive at the save point", 64 * 20);
        yield return Frames(20);

        // Over the pit this time.
        yield return UpTheLedge("the ledge again");
        yield return Until(() => X >= 28.9f && Grounded, "the ledge's edge");
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= 33.4f, "over the pit");
        Up(KeyCode.RightArrow);
        yield return Until(() => Grounded, "the far side of the pit");
        Down(KeyCode.RightArrow);

        // The double-jump gap: a jump, and the air jump near its top.
        yield return Until(() => X >= 35.3f && Grounded, "the double-jump gap");
        yield return Tap(KeyCode.Space);
        yield return Until(() => Vy < 2f, "the top of the jump");
        yield return Tap(KeyCode.Space);
        yield return Until(() => X >= 41.2f && Grounded && Y > 2.5f, "the landing over the gap");

        // The wall shaft: up the right wall by wall jumps, holding toward it.
        yield return Until(() => X >= 45.3f && Grounded, "the foot of the shaft");
        yield return Tap(KeyCode.Space);
        for (int climb = 0; climb < 20 && !(Grounded && Y >= 8.9f); climb++)
        {
            yield return Until(() => Hero is { IsOnWall: true } || Grounded, $"the wall or a foothold (climb {climb})", 64 * 4);
            if (Grounded && Y >= 8.9f) break;
            // A moment of sliding down the wall, then the wall jump.
            if (!Grounded) yield return Frames(8);
            yield return Tap(KeyCode.Space);
            yield return Frames(6);
        }
        yield return Until(() => Y >= 8.9f && Grounded, "the top of the shaft");

        // A step off the top's far end, down to the ground, and over the dash gap: a jump and a dash at its top.
        yield return Until(() => X >= 53.3f, "the end of the top");
        Up(KeyCode.RightArrow);
        yield return Frames(10);
        Down(KeyCode.RightArrow);
        yield return Until(() => !Grounded, "the step off the top");
        Up(KeyCode.RightArrow);
        yield return Until(() => Grounded && Y < 0.5f, "the ground past the shaft");
        Down(KeyCode.RightArrow);
        yield return Until(() => X >= 58.2f, "the dash gap");
        yield return Tap(KeyCode.Space);
        yield return Until(() => Vy < 3f, "the dash's take-off");
        yield return Tap(KeyCode.D);
        yield return Until(() => X >= 71.5f && Grounded, "the far side of the dash gap");

        yield return Until(() => Hero is { State: STPlayerState.Lock }, "the goal");
        Up(KeyCode.RightArrow);
        Log.Info("Hero course bot: done.");
    }
}
