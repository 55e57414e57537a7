namespace Bladebound.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void A_scene_load_with_activation_held_back_builds_at_0_9_and_activates_only_when_allowed()
    {
        var host = new HeadlessHost();
        Recorder.Journal.Clear();
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var doomed = new GameObject("doomed");
        SceneManager.RegisterBuilder("Game", () =>
        {
            var root = GameObject.CreateUnborn("game-root");
            ((Recorder)Lifecycle.AddComponentUnborn(root, typeof(Recorder))).Label = "game";
            return new[] { root };
        });

        var op = SceneManager.LoadSceneAsync("Game");
        op.allowSceneActivation = false;
        host.Run(3);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Empty(Recorder.Journal);
        Assert.Null(GameObject.Find("game-root"));

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("game-root"));
        Assert.Contains("game:Awake", Recorder.Journal);
        Assert.True(keeper.IsAlive);
        Assert.False(doomed.IsAlive);
    }

    [Fact]
    public void Find_by_name_and_tag_sees_only_active_objects()
    {
        var host = new HeadlessHost();
        var a = new GameObject("hero") { tag = "Player" };
        var b = new GameObject("ghost") { tag = "Player" };
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Null(GameObject.Find("ghost"));
        Assert.Null(Camera.main);
    }
}
