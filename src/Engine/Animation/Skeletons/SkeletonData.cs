namespace Bladebound.Engine;

/// <summary>Setup pose of one bone. Bones are listed parents first, so a bone's index is above its parent's.</summary>
public sealed class BoneData(int index, string name, BoneData? parent)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData? Parent { get; } = parent;
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    /// <summary>Only for tools and debug drawing.</summary>
    public float Length { get; set; }

    public override string ToString() => Name;
}

/// <summary>Setup state of one slot: the bone it hangs on, its colour and the attachment it shows at setup.</summary>
public sealed class SlotData(int index, string name, BoneData bone)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData Bone { get; } = bone;
    public Color Color { get; set; } = Color.white;
    public string? AttachmentName { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    public override string ToString() => Name;
}

/// <summary>A named event an animation can fire, with the payload used when a key does not override it.</summary>
public sealed class EventData(string name)
{
    public string Name { get; } = name;
    public int Int { get; set; }
    public float Float { get; set; }
    public string? String { get; set; }

    public override string ToString() => Name;
}

/// <summary>One firing of an event key.</summary>
public sealed class AnimationEvent(EventData data, float time, int intValue, float floatValue, string? stringValue)
{
    public EventData Data { get; } = data;
    /// <summary>Animation time of the key, in seconds.</summary>
    public float Time { get; } = time;
    public int Int { get; } = intValue;
    public float Float { get; } = floatValue;
    public string? String { get; } = stringValue;
    public string Name => Data.Name;

    public override string ToString() => Data.Name;
}

/// <summary>
/// Everything a rig is made of, loaded once and shared by every skeleton made from it. Treat it as
/// read-only after loading: instances keep their own pose and skin.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, BoneData> _bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> _slotsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EventData> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Animation> _animations = new(StringComparer.Ordinal);
    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();
    private readonly List<Skin> _skinList = new();
    private readonly List<Animation> _animationList = new();

    public string Name { get; set; } = "";
    public IReadOnlyList<BoneData> Bones => _bones;
    public IReadOnlyList<SlotData> Slots => _slots;
    public IReadOnlyList<Skin> Skins => _skinList;
    public IReadOnlyCollection<EventData> Events => _events.Values;
    public IReadOnlyList<Animation> Animations => _animationList;
    /// <summary>The skin named "default": attachments every skin falls back to.</summary>
    public Skin? DefaultSkin => FindSkin("default");

    public BoneData AddBone(string name, BoneData? parent)
    {
        if (_bonesByName.ContainsKey(name)) throw new SkeletonDataException($"Bone '{name}' is defined twice.");
        var b = new BoneData(_bones.Count, name, parent);
        _bones.Add(b);
        _bonesByName[name] = b;
        return b;
    }

    public SlotData AddSlot(string name, BoneData bone)
    {
        if (_slotsByName.ContainsKey(name)) throw new SkeletonDataException($"Slot '{name}' is defined twice.");
        var s = new SlotData(_slots.Count, name, bone);
        _slots.Add(s);
        _slotsByName[name] = s;
        return s;
    }

    public void AddSkin(Skin skin)
    {
        if (!_skins.TryAdd(skin.Name, skin)) throw new SkeletonDataException($"Skin '{skin.Name}' is defined twice.");
        _skinList.Add(skin);
    }

    public EventData AddEvent(EventData e)
    {
        if (!_events.TryAdd(e.Name, e)) throw new SkeletonDataException($"Event '{e.Name}' is defined twice.");
        return e;
    }

    public void AddAnimation(Animation a)
    {
        if (!_animations.TryAdd(a.Name, a)) throw new SkeletonDataException($"Animation '{a.Name}' is defined twice.");
        _animationList.Add(a);
    }

    public BoneData? FindBone(string name) => _bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);
    public Skin? FindSkin(string name) => _skins.GetValueOrDefault(name);
    public EventData? FindEvent(string name) => _events.GetValueOrDefault(name);
    public Animation? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    public override string ToString() => Name;
}

/// <summary>Skeleton data that cannot be read or does not hang together.</summary>
public sealed class SkeletonDataException(string message, Exception? inner = null) : AnimationDataException(message, inner);
