using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A monster's activation range: a child trigger that tells its parent when the hero's body (tagged
/// "Player", collider offset y at least 0.5, so not his feet) enters and leaves, by the messages
/// "PlayerInRange" and "PlayerOutRange" with that collider; a parent without a receiver is fine. The
/// range sits on the sensor layer, which meets only the hero: bullets and pickups pass through it unseen.
/// </summary>
public sealed class STMonsterActiveRange : Behaviour, IFieldCheck
{
    public const string SensorLayer = "MonsterSensor";
    public const float BodyOffsetY = 0.5f;

    protected override void OnTriggerEnter2D(Collider2D other) => Report(other, "PlayerInRange");

    protected override void OnTriggerExit2D(Collider2D other) => Report(other, "PlayerOutRange");

    /// <summary>The hero's body collider, told from his feet by its offset.</summary>
    public static bool IsHeroBody(Collider2D other) => other.CompareTag(STObjectMonster.PlayerTag) && other.offset.Y >= BodyOffsetY;

    private void Report(Collider2D other, string message)
    {
        if (!IsHeroBody(other) || transform.parent is not { } parent) return;
        parent.gameObject.SendMessage(message, other, SendMessageOptions.DontRequireReceiver);
    }

    public void CheckFields(FieldReport report)
    {
        int sensor = LayerMask.NameToLayer(SensorLayer);
        if (sensor >= 0 && gameObject.layer != sensor)
            report.Error("(layer)", $"is on layer '{LayerMask.LayerToName(gameObject.layer)}', which meets bullets and pickups; a range goes on '{SensorLayer}'");
    }
}
