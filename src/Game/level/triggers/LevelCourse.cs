using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A demo level played from start to goal through the game's own keyboard input, as a player would: the
/// arrows, Space and J pressed only when what the player sees calls for it. The headless runs and the
/// documentation's pictures both use one; <see cref="m_holdAt"/> stops the game clock at one of the course's
/// moments so a picture can be taken there.
/// </summary>
public abstract class LevelCourse : Behaviour
{
    /// <summary>The moment to hold the game clock at ("" plays to the goal).</summary>
    public string m_holdAt = "";

    /// <summary>The stage the run has reached (for the run's report and its tests).</summary>
    [NonSerialized] public string stage = "";
    [NonSerialized] public bool finished;

    protected static InputSystem Keys => InputSystem.Current;

    protected static STPlayerController? Hero => FindObjectOfType<STPlayerController>();

    protected static float X => Hero is { } h ? h.transform.position.X : float.NaN;

    protected static float Y => Hero is { } h ? h.transform.position.Y : float.NaN;

    protected static T? Find<T>(string name) where T : Component => GameObject.Find(name)?.GetComponent<T>();

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (Hero is null || FindObjectOfType<InputController>() is not { Stopped: false } || FindObjectOfType<GamePlayScene>() is not { ViewReady: true })
            yield return null;
        yield return Wait(0.5f);
        yield return Play();
        finished = true;
    }

    /// <summary>The course itself, from the moment the level is playable to the goal.</summary>
    protected abstract IEnumerator Play();

    protected static IEnumerator Until(Func<bool> condition)
    {
        while (!condition()) yield return null;
    }

    protected static IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    protected static IEnumerator Tap(KeyCode key)
    {
        Keys.Enqueue(InputEvent.Down(key));
        yield return null;
        yield return null;
        Keys.Enqueue(InputEvent.Up(key));
        yield return null;
    }

    protected static void Press(KeyCode key) => Keys.Enqueue(InputEvent.Down(key));

    protected static IEnumerator Release(KeyCode key)
    {
        Keys.Enqueue(InputEvent.Up(key));
        yield return null;
    }

    /// <summary>Stops the game clock here for a picture; the run goes no further.</summary>
    protected IEnumerator Hold()
    {
        Log.Info($"{GetType().Name}: held at '{stage}', hero x {X:0.0}, frame {Time.frameCount}.");
        Time.timeScale = 0f;
        while (true) yield return null;
    }
}
