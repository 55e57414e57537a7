using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The hero's doubles in cut-scenes: their skeleton wears the hero's skin when asked to follow it.</summary>
public abstract class PlayerDummyBase : Behaviour
{
    public bool m_syncSkin;
    public SkeletonRenderer? m_skeleton;

    protected override void Awake() => GameController.changeSkinEvent += OnChangeSkin;

    protected override void OnDestroy() => GameController.changeSkinEvent -= OnChangeSkin;

    private void OnChangeSkin(string skin)
    {
        if (m_syncSkin) Wear(skin);
    }

    protected void Wear(string skin)
    {
        if (m_skeleton is { } skeleton) GameExtension.SetSkin(skeleton, skin);
        else Log.Error($"{GetType().Name} on '{name}': field m_skeleton is not set; the double keeps its own look.");
    }
}

/// <summary>Takes the selected skin one frame after it starts (its skeleton exists by then).</summary>
public sealed class PlayerDummy : PlayerDummyBase
{
    protected override void Start() => StartCoroutine(WearNextFrame());

    private System.Collections.IEnumerator WearNextFrame()
    {
        yield return null;
        if (m_syncSkin) Wear(MainModel.currentSkin);
    }
}

/// <summary>Takes the skin in play (the one tried for this level, else the selected one) each time it is shown.</summary>
public sealed class PlayerStickDummy : PlayerDummyBase
{
    protected override void OnEnable()
    {
        if (m_syncSkin) Wear(MainModel.CurrentSkin);
    }
}

/// <summary>A hook for a timeline signal at a rescue; the game gives it nothing to do.</summary>
public sealed class CutSceneRescue : Behaviour
{
    public int m_skin;

    public void OnRescue() { }
}

/// <summary>A hook for a timeline signal that shows a skin; the game gives it nothing to do.</summary>
public sealed class CutSceneSkin : Behaviour
{
    public int m_skin = 1;
    public bool m_isTry;

    public void OnSkin() { }
}
