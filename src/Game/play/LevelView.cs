using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Gives the running level an effect layer drawn above everything else in it; skills move their effects
/// under it when they fire. Each Game view publishes its own.
/// </summary>
public sealed class LevelView : Behaviour
{
    public const string LayerName = "layer-effect";
    public const int LayerSortingOrder = 1000;

    public static GameObject? layerEffect;

    protected override void Start()
    {
        var layer = new GameObject(LayerName);
        layer.transform.SetParent(transform, false);
        layer.transform.localPosition = Vector3.Zero;
        layer.transform.localScale = Vector3.One;
        layer.transform.localRotation = 0f;
        layer.AddComponent<SortingGroup>().sortingOrder = LayerSortingOrder;
        layerEffect = layer;
    }
}
