using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.Desktop;

/// <summary>
/// What the screen showcases share: installed from BLADEBOUND_SHOWCASE when it names one of their modes, they
/// seed the saved data before the loading screen reads it, then press the screens' buttons through the
/// game's own input (fingers on the buttons' screen positions, pad buttons held).
/// </summary>
public abstract class ShowcaseDriver : Behaviour
{
    public string Mode = "";

    /// <summary>How the driver names itself in the log ("Home showcase").</summary>
    protected abstract string Title { get; }
    /// <summary>The finger held on the pad; taps use the next one, so a tap never lets go of a held button.</summary>
    protected abstract int Finger { get; }
    /// <summary>Whether the mode plays in a level rather than on the home view.</summary>
    protected abstract bool InLevel { get; }

    /// <summary>The saved data of a player in the mode's state; the loading screen reads it after this.</summary>
    protected abstract void Seed();

    protected abstract void OnReady(SceneType type);

    /// <summary>Adds the driver when the showcase variable names one of its modes; returns it, or null.</summary>
    protected static T? Install<T>(string[] modes, string name) where T : ShowcaseDriver, new()
    {
        var mode = Environment.GetEnvironmentVariable(Showcase.Variable);
        if (mode is null || !modes.Contains(mode)) return null;
        var go = new GameObject(name);
        DontDestroyOnLoad(go);
        var driver = go.AddComponent<T>();
        driver.Mode = mode;
        return driver;
    }

    protected override void Start()
    {
        Seed();
        KeepToHome();
        MainController.readySceneEvent += OnReady;
    }

    protected override void OnDestroy() => MainController.readySceneEvent -= OnReady;

    // Held every frame until the home view is up: the loading screen reads the flag in its own start, which may
    // come before this driver's first update, and the remote configuration may set it again when it arrives.
    protected override void Update() => KeepToHome();

    private void KeepToHome()
    {
        if (!InLevel && MainModel.currentSceneType != SceneType.Home) RemoteConfig.forcePlayBegin = false;
    }

    protected static System.Collections.IEnumerator Until(Func<bool> condition)
    {
        for (int i = 0; i < 3600 && !condition(); i++) yield return null;
    }

    protected static System.Collections.IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    /// <summary>Holds a pad button until the condition holds; a rewarded ad lets go of held input, so it presses again after one.</summary>
    protected System.Collections.IEnumerator Hold(string padButton, Func<bool> until)
    {
        var at = ScreenPoint("hud/pad/" + padButton);
        if (at is null) yield break;
        InputSystem.Current.Enqueue(InputEvent.TouchDown(Finger, at.Value));
        bool adShowing = false;
        while (!until())
        {
            bool showing = AdsManager.api is { IsShowingFullScreen: true };
            if (adShowing && !showing)
            {
                InputSystem.Current.Enqueue(InputEvent.TouchUp(Finger, at.Value));
                yield return null;
                InputSystem.Current.Enqueue(InputEvent.TouchDown(Finger, at.Value));
            }
            adShowing = showing;
            yield return null;
        }
        InputSystem.Current.Enqueue(InputEvent.TouchUp(Finger, at.Value));
    }

    protected System.Collections.IEnumerator Tap(string path)
    {
        for (int i = 0; i < 300 && ScreenPoint(path) is null; i++) yield return null;
        if (ScreenPoint(path) is not { } at)
        {
            Log.Error($"{Title} '{Mode}': nothing to press at '{path}'.");
            yield break;
        }
        InputSystem.Current.Enqueue(InputEvent.TouchDown(Finger + 1, at));
        yield return null;
        InputSystem.Current.Enqueue(InputEvent.TouchUp(Finger + 1, at));
        yield return null;
    }

    private static Vector2? ScreenPoint(string path)
    {
        var go = GameObject.Find(path);
        if (go is null || !go.activeInHierarchy || go.GetComponentInParent<Canvas>()?.rootCanvas is not { } canvas) return null;
        var centre = ((RectTransform)go.transform).WorldRect().center;
        return canvas.WorldToScreen(new Vector3(centre, 0f));
    }
}
