namespace Bladebound.Engine;

/// <summary>
/// A live instance of a rig: bones with their pose, slots with their attachments, the skin it wears and
/// a tint for the whole skeleton. Many instances share one <see cref="SkeletonData"/>.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private readonly List<Slot> _drawOrder;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        _bones = new Bone[data.Bones.Count];
        foreach (var bd in data.Bones)
            _bones[bd.Index] = new Bone(bd, this, bd.Parent is null ? null : _bones[bd.Parent.Index]);
        _slots = new Slot[data.Slots.Count];
        foreach (var sd in data.Slots) _slots[sd.Index] = new Slot(sd, _bones[sd.Bone.Index]);
        _drawOrder = new List<Slot>(_slots);
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    internal Bone[] BoneArray => _bones;
    internal Slot[] SlotArray => _slots;
    public IReadOnlyList<Slot> Slots => _slots;
    /// <summary>Slots back to front.</summary>
    public IReadOnlyList<Slot> DrawOrder => _drawOrder;
    public Skin? Skin { get; private set; }
    public Bone? RootBone => _bones.Length > 0 ? _bones[0] : null;

    /// <summary>Tint of the whole skeleton, alpha included (fades, revives, invisibility).</summary>
    public Color Color { get; set; } = Color.white;
    /// <summary>Placement of the root in the skeleton's space; negative scale mirrors.</summary>
    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    public Bone? FindBone(string name)
    {
        var d = Data.FindBone(name);
        return d is null ? null : _bones[d.Index];
    }

    public Slot? FindSlot(string name)
    {
        var d = Data.FindSlot(name);
        return d is null ? null : _slots[d.Index];
    }

    public void UpdateWorldTransform()
    {
        var b = _bones;
        for (int i = 0; i < b.Length; i++) b[i].UpdateWorldTransform();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        var b = _bones;
        for (int i = 0; i < b.Length; i++) b[i].SetToSetupPose();
    }

    /// <summary>Setup colour, setup attachment (looked up in the current skin, then the default skin) and setup draw order.</summary>
    public void SetSlotsToSetupPose()
    {
        _drawOrder.Clear();
        _drawOrder.AddRange(_slots);
        foreach (var s in _slots)
        {
            s.Color = s.Data.Color;
            s.Attachment = s.Data.AttachmentName is { } n ? GetAttachment(s.Data.Index, n) : null;
        }
    }

    internal void ResetSlotColors()
    {
        foreach (var s in _slots) s.Color = s.Data.Color;
    }

    internal void SetDrawOrder(int[]? order)
    {
        _drawOrder.Clear();
        if (order is null) { _drawOrder.AddRange(_slots); return; }
        foreach (var i in order) _drawOrder.Add(_slots[i]);
    }

    /// <summary>Finds an attachment in the current skin, else in the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name)
    {
        if (Skin?.GetAttachment(slotIndex, name) is { } a) return a;
        return Data.DefaultSkin?.GetAttachment(slotIndex, name);
    }

    public Attachment? GetAttachment(string slotName, string name)
        => Data.FindSlot(slotName) is { } s ? GetAttachment(s.Index, name) : null;

    /// <summary>Shows an attachment in a slot, or hides the slot with a null name. False when either is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot is null) { Log.Error($"Skeleton '{Data.Name}' has no slot '{slotName}'."); return false; }
        if (attachmentName is null) { slot.Attachment = null; return true; }
        var a = GetAttachment(slot.Data.Index, attachmentName);
        if (a is null) { Log.Error($"Skeleton '{Data.Name}' has no attachment '{attachmentName}' for slot '{slotName}'."); return false; }
        slot.Attachment = a;
        return true;
    }

    /// <summary>Wears the named skin. False (and the skin unchanged) when the data has no such skin.</summary>
    public bool SetSkin(string skinName)
    {
        var skin = Data.FindSkin(skinName);
        if (skin is null) { Log.Error($"Skeleton '{Data.Name}' has no skin '{skinName}'."); return false; }
        SetSkin(skin);
        return true;
    }

    /// <summary>
    /// Wears a skin (null wears none). Slots showing an attachment of the old skin switch to the same name in
    /// the new one; with no old skin, slots take their setup attachment from the new skin.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        if (ReferenceEquals(skin, Skin)) return;
        var old = Skin;
        Skin = skin;
        if (skin is null) return;
        foreach (var slot in _slots)
        {
            string? name = null;
            if (old is not null && slot.Attachment is { } cur && old.GetAttachment(slot.Data.Index, cur.Name) == cur) name = cur.Name;
            else if (old is null) name = slot.Data.AttachmentName;
            if (name is not null && skin.GetAttachment(slot.Data.Index, name) is { } a) slot.Attachment = a;
        }
    }

    /// <summary>
    /// A new skin holding the named skins in order (later ones win where they overlap). Names the data
    /// does not hold are refused with an error and left out.
    /// </summary>
    public Skin CombineSkins(string newSkinName, params string[] skinNames)
    {
        var combined = new Skin(newSkinName);
        foreach (var n in skinNames)
        {
            var s = Data.FindSkin(n);
            if (s is null) { Log.Error($"Skeleton '{Data.Name}' has no skin '{n}' to combine into '{newSkinName}'."); continue; }
            combined.AddSkin(s);
        }
        return combined;
    }

    public override string ToString() => Data.Name;
}
