using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.Desktop;

/// <summary>
/// Plays the camera demo level ("--level demo-camera") into one moment worth a picture, through the game's
/// own input (the arrow and jump keys, a finger on the board's OK button), then holds the game clock there
/// so the picture can be taken at any later frame. BLADEBOUND_SHOWCASE names the moment: offset-zone,
/// background-fade, rain, level-progress (with the progress seeded past the first levels), quest-list,
/// cutscene-board or coin-burst.
/// </summary>
public sealed class CameraShowcase : Behaviour
{
    /// <summary>Where the route stops (hero x), and how long the picture waits after that in game time.</summary>
    private static readonly Dictionary<string, (float stopX, float settle)> Routes = new(StringComparer.Ordinal)
    {
        ["offset-zone"] = (20f, 0f),
        ["background-fade"] = (76.5f, 0f),
        ["rain"] = (93f, 0.8f),
        ["level-progress"] = (float.NaN, 2.6f),
        ["cutscene-board"] = (108f, 0.7f),
        ["coin-burst"] = (122.6f, 0.15f),
        ["quest-list"] = (129.5f, 0.6f),
    };

    /// <summary>
    /// The jumps on the way, each due once the one before it was made: onto the low ledge, off it, again at
    /// the top of that jump (onto the high ledge), and over the hazard.
    /// </summary>
    private static readonly Func<STPlayerController, Vector2, bool>[] Jumps =
    [
        (hero, _) => hero.IsGrounded && hero.transform.position.X >= 29.5f,
        (hero, _) => hero.IsGrounded && hero.transform.position.Y > 1.5f,
        (hero, v) => !hero.IsGrounded && v.Y <= 0.5f,
        (hero, _) => hero.IsGrounded && hero.transform.position.X >= 97f,
    ];

    public string Mode = "";

    public static void InstallFromEnvironment()
    {
        var mode = Environment.GetEnvironmentVariable(Showcase.Variable);
        if (mode is null || !Routes.ContainsKey(mode)) return;
        var go = new GameObject("camera-showcase");
        DontDestroyOnLoad(go);
        go.AddComponent<CameraShowcase>().Mode = mode;
    }

    protected override void Start()
    {
        // The strip shows only once the player is past the first level.
        if (Mode == "level-progress") SavedValues.SetInt(ConfigLoader.KeyMapLevel, 4);
        StartCoroutine(Play());
    }

    private static STPlayerController? Hero => FindObjectOfType<STPlayerController>();


    private System.Collections.IEnumerator Play()
    {
        var (stopX, settle) = Routes[Mode];
        while (Hero is null || FindObjectOfType<InputController>() is not { Stopped: false } || FindObjectOfType<GamePlayScene>() is not { ViewReady: true })
            yield return null;
        yield return new WaitForSeconds(0.5f);
        var input = InputSystem.Current;
        if (!float.IsNaN(stopX))
        {
            input.Enqueue(InputEvent.Down(KeyCode.RightArrow));
            int nextJump = 0;
            bool boardAnswered = Mode == "cutscene-board";
            while (Hero is { } hero && hero.transform.position.X < stopX)
            {
                var velocity = hero.GetComponent<Rigidbody2D>()?.velocity ?? Vector2.Zero;
                if (nextJump < Jumps.Length && Jumps[nextJump](hero, velocity))
                {
                    nextJump++;
                    yield return Press(KeyCode.Space);
                    // Off the ground before the next jump's test.
                    for (int i = 0; i < 6; i++) yield return null;
                }
                if (!boardAnswered && GameObject.Find("hud/cutscene/board") is { activeSelf: true })
                {
                    boardAnswered = true;
                    yield return Tap(GameObject.Find("hud/cutscene/board/frame/buttons/ok"));
                }
                yield return null;
            }
            input.Enqueue(InputEvent.Up(KeyCode.RightArrow));
        }
        yield return new WaitForSeconds(settle);
        Log.Info($"Showcase '{Mode}': held at x {Hero?.transform.position.X:0.0}, frame {Time.frameCount}.");
        Time.timeScale = 0f;
    }

    private static System.Collections.IEnumerator Press(KeyCode key)
    {
        InputSystem.Current.Enqueue(InputEvent.Down(key));
        yield return null;
        InputSystem.Current.Enqueue(InputEvent.Up(key));
    }

    private static System.Collections.IEnumerator Tap(GameObject? button)
    {
        if (button is null || button.GetComponentInParent<Canvas>()?.rootCanvas is not { } canvas) yield break;
        var centre = ((RectTransform)button.transform).WorldRect().center;
        var at = canvas.WorldToScreen(new Vector3(centre, 0));
        const int finger = InputSystem.FirstFingerId + 7;
        InputSystem.Current.Enqueue(InputEvent.TouchDown(finger, at));
        yield return null;
        InputSystem.Current.Enqueue(InputEvent.TouchUp(finger, at));
    }
}
