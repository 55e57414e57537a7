namespace Bladebound.Engine;

/// <summary>
/// Keys of one animated property. Keys are sorted by time; before the first key the timeline leaves the
/// property alone, after the last it holds the last value.
/// </summary>
public abstract class Timeline
{
    protected Timeline(float[] times)
    {
        if (times.Length == 0) throw new SkeletonDataException("A timeline needs at least one key.");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new SkeletonDataException("Timeline keys must be in time order.");
        Times = times;
        Curves = new CurveTable(times.Length);
    }

    public float[] Times { get; }
    public CurveTable Curves { get; }
    public float Duration => Times[^1];

    /// <summary>Identifies what is animated (kind and bone or slot), to tell which properties two animations share.</summary>
    public abstract long PropertyId { get; }

    /// <summary>Moves the property towards the keyed value at <paramref name="time"/> by <paramref name="alpha"/> (0..1).</summary>
    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        int hint = 0;
        Apply(skeleton, time, alpha, ref hint);
    }

    /// <summary>
    /// As <see cref="Apply(Skeleton, float, float)"/>, with the key found last time as a starting guess:
    /// playback moves forward a little each frame, so the guess or the key after it is nearly always right.
    /// </summary>
    internal abstract void Apply(Skeleton skeleton, float time, float alpha, ref int hint);

    /// <summary>Index of the last key at or before <paramref name="time"/>, or -1 before the first key.</summary>
    protected int FindFrame(float time, ref int hint)
    {
        var t = Times;
        if (time < t[0]) return -1;
        int lo = 0, hi = t.Length - 1;
        if (time >= t[hi]) return hint = hi;
        int h = hint;
        if ((uint)h < (uint)hi && t[h] <= time && time < t[h + 1]) return h;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid;
        }
        return hint = lo;
    }

    /// <summary>Eased progress from key <paramref name="frame"/> to the next one.</summary>
    protected float Progress(int frame, float time)
    {
        float start = Times[frame], end = Times[frame + 1];
        float p = end > start ? (time - start) / (end - start) : 1f;
        return Curves.Ease(frame, p);
    }

    internal static long Id(int kind, int index) => ((long)kind << 32) | (uint)index;
    internal const int AttachmentKind = 5, DrawOrderKind = 6;
}

/// <summary>Keys of a bone's rotation, in degrees added to its setup rotation.</summary>
public sealed class RotateTimeline(int boneIndex, float[] times, float[] values) : Timeline(times)
{
    public int BoneIndex { get; } = boneIndex;
    public float[] Values { get; } = values;
    public override long PropertyId => Id(1, BoneIndex);

    internal override void Apply(Skeleton skeleton, float time, float alpha, ref int hint)
    {
        int f = FindFrame(time, ref hint);
        if (f < 0) return;
        float v = f == Values.Length - 1 ? Values[f] : Values[f] + (Values[f + 1] - Values[f]) * Progress(f, time);
        var bone = skeleton.BoneArray[BoneIndex];
        v += bone.Data.Rotation;
        bone.Rotation = alpha >= 1f ? v : bone.Rotation + Mathf.DeltaAngle(bone.Rotation, v) * alpha;
    }
}

/// <summary>Keys of a pair of bone values (x, y per key), eased between keys and blended onto the bone.</summary>
public abstract class BoneXYTimeline(int boneIndex, float[] times, float[] xy) : Timeline(times)
{
    public int BoneIndex { get; } = boneIndex;
    public float[] Values { get; } = xy;

    internal sealed override void Apply(Skeleton skeleton, float time, float alpha, ref int hint)
    {
        int f = FindFrame(time, ref hint);
        if (f < 0) return;
        float x = Values[f * 2], y = Values[f * 2 + 1];
        if (f < Times.Length - 1)
        {
            float p = Progress(f, time);
            x += (Values[f * 2 + 2] - x) * p;
            y += (Values[f * 2 + 3] - y) * p;
        }
        Blend(skeleton.BoneArray[BoneIndex], x, y, alpha);
    }

    /// <summary>Moves the bone towards the keyed pair by <paramref name="alpha"/>.</summary>
    private protected abstract void Blend(Bone bone, float x, float y, float alpha);
}

/// <summary>Keys of a bone's position, as offsets from its setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, float[] times, float[] xy) : BoneXYTimeline(boneIndex, times, xy)
{
    public override long PropertyId => Id(2, BoneIndex);

    private protected override void Blend(Bone bone, float x, float y, float alpha)
    {
        x += bone.Data.X; y += bone.Data.Y;
        bone.X += (x - bone.X) * alpha;
        bone.Y += (y - bone.Y) * alpha;
    }
}

/// <summary>Keys of a bone's scale, as factors of its setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, float[] times, float[] xy) : BoneXYTimeline(boneIndex, times, xy)
{
    public override long PropertyId => Id(3, BoneIndex);

    private protected override void Blend(Bone bone, float x, float y, float alpha)
    {
        x *= bone.Data.ScaleX; y *= bone.Data.ScaleY;
        bone.ScaleX += (x - bone.ScaleX) * alpha;
        bone.ScaleY += (y - bone.ScaleY) * alpha;
    }
}

/// <summary>Keys of a slot's colour (multiplied with the attachment's colour when drawn).</summary>
public sealed class ColorTimeline(int slotIndex, float[] times, Color[] colors) : Timeline(times)
{
    public int SlotIndex { get; } = slotIndex;
    public Color[] Colors { get; } = colors;
    public override long PropertyId => Id(4, SlotIndex);

    internal override void Apply(Skeleton skeleton, float time, float alpha, ref int hint)
    {
        int f = FindFrame(time, ref hint);
        if (f < 0) return;
        var c = f == Colors.Length - 1 ? Colors[f] : Color.Lerp(Colors[f], Colors[f + 1], Progress(f, time));
        var slot = skeleton.SlotArray[SlotIndex];
        slot.Color = alpha >= 1f ? c : Color.Lerp(slot.Color, c, alpha);
    }
}

/// <summary>Keys that switch a slot's attachment by name (null hides the slot). Always stepped.</summary>
public sealed class AttachmentTimeline(int slotIndex, float[] times, string?[] names) : Timeline(times)
{
    public int SlotIndex { get; } = slotIndex;
    public string?[] Names { get; } = names;
    public override long PropertyId => Id(AttachmentKind, SlotIndex);

    internal override void Apply(Skeleton skeleton, float time, float alpha, ref int hint)
    {
        // A discrete switch cannot blend: the stronger side of a mix decides.
        if (alpha < 0.5f) return;
        int f = FindFrame(time, ref hint);
        if (f < 0) return;
        var slot = skeleton.SlotArray[SlotIndex];
        var name = Names[f];
        slot.Attachment = name is null ? null : skeleton.GetAttachment(SlotIndex, name);
    }
}

/// <summary>Keys of the whole draw order, as slot indexes back to front; a null key restores the setup order.</summary>
public sealed class DrawOrderTimeline(float[] times, int[]?[] orders) : Timeline(times)
{
    public int[]?[] Orders { get; } = orders;
    public override long PropertyId => Id(DrawOrderKind, 0);

    internal override void Apply(Skeleton skeleton, float time, float alpha, ref int hint)
    {
        if (alpha < 0.5f) return;
        int f = FindFrame(time, ref hint);
        if (f < 0) return;
        skeleton.SetDrawOrder(Orders[f]);
    }
}

/// <summary>Named events at animation times. Fired by the animation state, not applied to the pose.</summary>
public sealed class EventTimeline(float[] times, AnimationEvent[] events) : Timeline(times)
{
    public AnimationEvent[] Events { get; } = events;
    public override long PropertyId => Id(7, 0);
    internal override void Apply(Skeleton skeleton, float time, float alpha, ref int hint) { }

    /// <summary>Adds the events whose time lies in [from, to) to <paramref name="fired"/>.</summary>
    public void Collect(float from, float to, List<AnimationEvent> fired)
    {
        var t = Times;
        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] >= to) break;
            if (t[i] >= from) fired.Add(Events[i]);
        }
    }
}
