using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.Desktop;

/// <summary>
/// Plays the level into a state worth a picture, through the game's own input (fingers on the pad, keys),
/// for the documentation's screenshots (run with --level demo_play): BLADEBOUND_SHOWCASE=level-hud (the
/// hero past the stars, coins and both spike strips), pause-panel (progress past the third level, Escape
/// pressed), revive-panel (no heart left, the hero walks into the spike strip until it dies) or
/// tutorial-hand (the fight button's tutorial). Other modes are left to <see cref="Showcase"/>.
/// </summary>
public sealed class LevelShowcase : Behaviour
{
    public static readonly string[] Modes = ["level-hud", "pause-panel", "revive-panel", "tutorial-hand"];
    private static readonly float[] StarXs = [10f, 14f, 18f];
    private const int Finger = 7;

    public string Mode = "";

    public static void InstallFromEnvironment()
    {
        var mode = Environment.GetEnvironmentVariable(Showcase.Variable);
        if (mode is null || !Modes.Contains(mode)) return;
        var go = new GameObject("level-showcase");
        DontDestroyOnLoad(go);
        go.AddComponent<LevelShowcase>().Mode = mode;
    }

    protected override void Start()
    {
        // The pause button shows from the third level on.
        if (Mode == "pause-panel") SavedValues.SetInt(ConfigLoader.KeyMapLevel, 4);
        MainController.readySceneEvent += OnReady;
    }

    protected override void OnDestroy() => MainController.readySceneEvent -= OnReady;

    private void OnReady(SceneType type)
    {
        if (type != SceneType.Game) return;
        MainController.readySceneEvent -= OnReady;
        StartCoroutine(Play());
    }

    private System.Collections.IEnumerator Play()
    {
        for (int i = 0; i < 20; i++) yield return null;
        switch (Mode)
        {
            case "level-hud":
                yield return Run(36.5f, jump: true);
                break;
            case "revive-panel":
                GameController.UpdateHeart(-MainModel.totalHeart);
                // Each hit knocks the hero back off the strip's near edge; he walks in again until he dies.
                while (FindObjectOfType<STPlayerController>() is { IsDead: false } hero)
                {
                    if (hero.transform.position.X < 29f) yield return Run(29f, jump: false);
                    yield return null;
                }
                break;
            case "pause-panel":
                InputSystem.Current.Enqueue(InputEvent.Down(KeyCode.Escape));
                yield return null;
                InputSystem.Current.Enqueue(InputEvent.Up(KeyCode.Escape));
                break;
            case "tutorial-hand":
                GameController.ActivateInputTutorial(InputTutorialType.Click, InputTutorialTarget.Fight, true);
                break;
        }
    }

    /// <summary>Holds the right button until the hero reaches <paramref name="x"/>, tapping jump before each star.</summary>
    private System.Collections.IEnumerator Run(float x, bool jump)
    {
        var right = PadPoint("right");
        InputSystem.Current.Enqueue(InputEvent.TouchDown(Finger, right));
        int star = 0;
        while (FindObjectOfType<STPlayerController>() is { } hero && hero.transform.position.X < x)
        {
            // A star a jump has already passed gets no jump of its own: a late one would clear the spikes too.
            if (jump && star < StarXs.Length && hero.transform.position.X >= StarXs[star]) star++;
            else if (jump && star < StarXs.Length && hero.IsGrounded && hero.transform.position.X >= StarXs[star] - 2.2f)
            {
                var at = PadPoint("jump");
                InputSystem.Current.Enqueue(InputEvent.TouchDown(Finger + 1, at));
                yield return null;
                InputSystem.Current.Enqueue(InputEvent.TouchUp(Finger + 1, at));
                star++;
            }
            yield return null;
        }
        InputSystem.Current.Enqueue(InputEvent.TouchUp(Finger, right));
    }

    private static Vector2 PadPoint(string button)
    {
        var go = GameObject.Find("hud/pad/" + button);
        if (go is null || go.GetComponentInParent<Canvas>()?.rootCanvas is not { } canvas) return Vector2.Zero;
        var centre = ((RectTransform)go.transform).WorldRect().center;
        return canvas.WorldToScreen(new Vector3(centre, 0f));
    }
}
