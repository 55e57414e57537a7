using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play.Cameras;

/// <summary>What the follow camera costs a frame: nothing allocated while it follows, steps layers and cross-fades.</summary>
public class CameraCostTests : GameTestBase
{
    protected override void Cleanup() => Scenes.DestroyAll();

    /// <summary>A backdrop like the shipped ones: a tiled sky and two strips of several pictures.</summary>
    internal static GameObject ShippedLikeBackdrop(string name)
    {
        var root = CameraScene.Backdrop(name, (1f, BackgroundParallax.SpritePivot.Bot, true, 30.72f), (0.8f, BackgroundParallax.SpritePivot.Bot, false, 10.24f), (0.5f, BackgroundParallax.SpritePivot.Bot, false, 10.24f));
        foreach (var layer in root.GetComponentsInChildren<BackgroundParallax>())
        {
            if (layer.m_parallaxEffect == 1f) continue;
            for (int k = 1; k < 13; k++)
            {
                var piece = new GameObject("piece-" + k);
                piece.transform.SetParent(layer.transform, false);
                piece.transform.localPosition = new Vector3((k - 6) * 10.24f, 2.5f, 0f);
                piece.AddComponent<SpriteRenderer>().sprite = CameraScene.Picture(10.24f, 3.2f);
            }
        }
        root.transform.position = new Vector3(0f, -500f, 0f);
        return root;
    }

    [Fact]
    public void Following_stepping_layers_and_cross_fading_allocate_nothing_over_600_frames()
    {
        var loader = MakeLoader(["w0_00"]);
        loader.config!.m_backgrounds.Add(new BackgroundSource { season = Season.Autumn, background = "backdrop-autumn" });
        var autumn = ShippedLikeBackdrop("autumn");
        var scene = new CameraScene(background: ShippedLikeBackdrop("background"), designer: m => m.BackdropLoader = _ => autumn);
        // The hero is moved by hand: its body stays out of the physics step, so the frames count the camera.
        scene.Hero!.GetComponent<Rigidbody2D>()!.simulated = false;
        float x = 0f, y = 0f;
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                x += 0.15f; // 9 units a second: the layers step every few seconds
                y = (i % 120) < 60 ? 0f : 5f; // up a ledge and down again: the follow height moves both ways
                scene.PutHero(x, y);
                GameController.UpdateTargetYCamera(y);
                Host.Step();
            }
        }
        Walk(120);
        GameController.ZoomCamera(1.3f, 2f);
        GameController.ChangeBackground(Season.Autumn, 30f);
        Walk(120);
        Assert.NotNull(scene.Movement.OutgoingBackground);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(scene.Movement.OutgoingBackground); // the fade ran throughout
        Assert.True(scene.Movement.Layers[2].m_startPosX > 0f, "the near strip never stepped");
        Assert.Equal(0, allocated);
    }
}
