/*
 * Extension helpers that the set-piece tests share on top of ObjectWorld. Placed copies a template
 * under an inactive holder, so the caller can set position and fields before anything wakes, then
 * activates the holder. Weight supplies a falling load, and X and Y shorten position reads.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>Places shipped set-piece templates as a level does: fields and position set before the copy wakes.</summary>
internal static class SetPieceRig
{
    public static T Placed<T>(this ObjectWorld w, string address, Vector2 at, Action<T>? set = null) where T : Component
    {
        var holder = w.Make("holder", Vector2.Zero);
        holder.SetActive(false);
        var h = Engine.Assets.LoadAssetAsync<GameObject>(address);
        Assert.True(h.WaitForCompletion() && h.Result is not null, $"no template at '{address}'");
        var go = EngineObject.Instantiate(h.Result!, holder.transform);
        // Must come before activation, since a component may record its starting position as it
        // wakes.
        go.transform.position = new Vector3(at, 0f);
        // Looks on the root first, then among the children, inactive ones included, and throws if
        // neither has the component.
        var c = go.GetComponent<T>() ?? go.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException($"'{address}' has no {typeof(T).Name}");
        set?.Invoke(c);
        holder.SetActive(true);
        Physics2D.SyncTransforms();
        return c;
    }

    /// <summary>A dynamic box on the Default layer that falls under gravity.</summary>
    public static Rigidbody2D Weight(this ObjectWorld w, Vector2 at, string name = "weight")
    {
        var go = w.Make(name, at, "Default");
        var body = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
        return body;
    }

    public static float X(this Component c) => c.transform.position.X;
    public static float Y(this Component c) => c.transform.position.Y;
}
