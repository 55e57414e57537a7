using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.Desktop;

/// <summary>
/// Puts the game into one state worth a picture or a listen, for the documentation's screenshots and the
/// window tests: BLADEBOUND_SHOWCASE=loading (the bar left filling), curtain (closing over the first view),
/// popup, toast or cheat (over the first view), sound-distance (a placed "hit" ever further right of the
/// camera, within a hearing distance of 10, one every half second). Unset, it does nothing.
/// </summary>
public sealed class Showcase : Behaviour
{
    public const string Variable = "BLADEBOUND_SHOWCASE";

    public string Mode = "";

    public static void InstallFromEnvironment()
    {
        var mode = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(mode)) return;
        var go = new GameObject("showcase");
        DontDestroyOnLoad(go);
        go.AddComponent<Showcase>().Mode = mode;
        Log.Info($"Showcase '{mode}' on.");
    }

    protected override void Start()
    {
        // Holding the asset manager back leaves the loading bar filling on its own clock.
        if (Mode == "loading" && GameAssetManager.api is { } assets) assets.gameObject.SetActive(false);
        MainController.readySceneEvent += OnReady;
    }

    protected override void OnDestroy() => MainController.readySceneEvent -= OnReady;

    /// <summary>The pictures skip the test consent form and close the test ads (a rewarded one once watched); the cheat window lives on the Home view.</summary>
    protected override void Update()
    {
        if (EngineContext.Current.GetService<Engine.Services.LocalServices>()?.Presenter is Engine.Services.AdOverlayPresenter overlay)
        {
            overlay.CurrentForm?.Accept();
            // A rewarded ad is watched to its reward, so what it pays for happens in the pictures too.
            if (overlay.CurrentAd is { CanClose: true } ad && (ad.Kind != Engine.Services.FullScreenAdKind.Rewarded || ad.Watched)) ad.Close();
        }
        if (Mode is "cheat" or "home" && MainModel.currentSceneType != SceneType.Home) RemoteConfig.forcePlayBegin = false;
    }

    public static readonly float[] SoundDistances = [0f, 2.5f, 5f, 7.5f, 12f];

    private static System.Collections.IEnumerator SoundsAtDistances()
    {
        var clip = GameAudio.Find("hit");
        foreach (var d in SoundDistances)
        {
            var ear = Camera.main?.transform.position ?? Vector3.Zero;
            Log.Info(FormattableString.Invariant($"Showcase: a placed sound {d} units from the listener."));
            SoundManager.PlaySound3D(clip, 10f, false, new Vector2(ear.X + d, ear.Y));
            yield return new WaitForSecondsRealtime(0.5f);
        }
    }

    private void OnReady(SceneType type)
    {
        MainController.readySceneEvent -= OnReady;
        Log.Info($"Showcase: {type} ready at frame {Time.frameCount}.");
        switch (Mode)
        {
            case "curtain":
                MainController.DoSceneTrasition(false, null);
                // The curtain runs on the game clock: stopping it half-way holds the bars there.
                Tween.DelayedCall(SceneTransition.TransitionSeconds / 2, () => Time.timeScale = 0f);
                break;
            case "popup": MainController.OpenPopup(PopupType.Update, true); break;
            case "sound-distance": StartCoroutine(SoundsAtDistances()); break;
            case "toast": MainController.ShowNotice("Welcome back, hero!"); break;
            case "cheat":
                if (FindObjectOfType<PopupManager>() is { } popups)
                {
                    popups.CheatLeftOnclick();
                    popups.CheatCenterOnclick();
                    popups.CheatRightOnclick();
                }
                break;
        }
    }
}
