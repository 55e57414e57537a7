using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Turns a bounding box drawn in a skeleton into a hit collider that moves, turns and scales with its bone.
/// One name (<see cref="m_boneFollow"/>) names the slot, the attachment in the "default" skin and the bone.
/// The animation layer's follower does the following; this only insists that the default skin holds a
/// bounding box of that name, and adds nothing otherwise.
/// </summary>
public sealed class BodyBoundingBox : Behaviour
{
    public const string DefaultSkin = "default";

    public string m_boneFollow = "";

    /// <summary>Builds the trigger polygon and starts following; false (logged) when there is no such box.</summary>
    public bool SetupCollider()
    {
        var renderer = GetComponentInParent<SkeletonRenderer>();
        if (renderer?.Skeleton is not { } skeleton)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: BodyBoundingBox finds no skeleton on itself or its parents.");
            return false;
        }
        var slot = skeleton.FindSlot(m_boneFollow);
        var skin = skeleton.Data.FindSkin(DefaultSkin);
        if (slot is null || skin is null || skin.GetAttachment(slot.Data.Index, m_boneFollow) is not BoundingBoxAttachment)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: BodyBoundingBox.m_boneFollow '{m_boneFollow}' is no bounding box of the skin '{DefaultSkin}' of '{skeleton.Data.Name}'; no collider is made.");
            return false;
        }
        var follower = GetComponent<BoundingBoxFollower>() ?? AddComponent<BoundingBoxFollower>();
        follower.m_boneFollow = m_boneFollow;
        return follower.SetupCollider();
    }
}
