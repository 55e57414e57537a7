namespace Bladebound.Engine;

/// <summary>
/// Plays animations on numbered tracks and poses a skeleton with them. Higher tracks are applied over
/// lower ones. <see cref="Update"/> advances time and fires the callbacks (Start, Interrupt, End,
/// Complete, Event) after the step, in the order things happened; <see cref="Apply"/> only poses.
/// </summary>
public sealed class AnimationState
{
    private const int MaxPassesPerUpdate = 1000;
    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<(TrackEventKind kind, TrackEntry entry, AnimationEvent? ev)> _queue = new();
    private readonly List<AnimationEvent> _scratchEvents = new();
    // Attachment and draw-order properties keyed by entries that have ended: back to the setup pose at the
    // next Apply unless something still playing keys them.
    private readonly List<long> _restore = new();
    private bool _draining;
    // Released entries that have ended wait here until the callbacks in flight are out, then go free.
    private readonly List<TrackEntry> _endedReleased = new();
    private readonly Stack<TrackEntry> _freeEntries = new();

    public AnimationState(AnimationStateData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public AnimationStateData Data { get; }
    /// <summary>Speed of every track.</summary>
    public float TimeScale { get; set; } = 1f;
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, AnimationEvent>? Event;

    public TrackEntry? GetCurrent(int trackIndex)
        => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    // ---- playing --------------------------------------------------------------------------------

    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var a = Find(animationName);
        return a is null ? null : SetAnimation(trackIndex, a, loop);
    }

    /// <summary>Plays an animation now on a track, replacing (and mixing out) what played there; queued entries are dropped.</summary>
    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        CheckTrack(trackIndex);
        var current = GetCurrent(trackIndex);
        DropQueue(current);
        var entry = NewEntry(trackIndex, animation, loop);
        entry.MixDuration = current is null ? 0f : Data.GetMix(current.Animation, animation);
        SetCurrent(trackIndex, current, entry);
        Drain();
        return entry;
    }

    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var a = Find(animationName);
        return a is null ? null : AddAnimation(trackIndex, a, loop, delay);
    }

    /// <summary>
    /// Queues an animation after the last one of the track. A delay above 0 starts it that many seconds
    /// after the previous entry started; 0 or less starts it when the previous entry's pass ends (for a
    /// loop, at the end of the loop playing when it is queued), earlier by the delay and the mix.
    /// On an empty track it starts after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
        => Queue(trackIndex, animation, loop, delay, null);

    /// <summary>Fades the track out to the tracks below (or the setup pose on track 0) over <paramref name="mixDuration"/>.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        var e = SetAnimation(trackIndex, Animation.Empty, false);
        e.MixDuration = MathF.Max(mixDuration, 0f);
        return e;
    }

    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay)
        => Queue(trackIndex, Animation.Empty, false, delay, MathF.Max(mixDuration, 0f));

    /// <summary>Stops the track at once: its entries end and the track no longer poses the skeleton.</summary>
    public void ClearTrack(int trackIndex)
    {
        var current = GetCurrent(trackIndex);
        if (current is null) return;
        DropQueue(current);
        _tracks[trackIndex] = null;
        for (var e = current; e is not null; e = e.MixingFrom) QueueEnd(e);
        current.MixingFrom = null;
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    private TrackEntry Queue(int trackIndex, Animation animation, bool loop, float delay, float? mix)
    {
        ArgumentNullException.ThrowIfNull(animation);
        CheckTrack(trackIndex);
        var last = GetCurrent(trackIndex);
        while (last?.Next is not null) last = last.Next;
        var entry = NewEntry(trackIndex, animation, loop);
        if (last is null)
        {
            entry.MixDuration = mix ?? 0f;
            entry.Delay = MathF.Max(delay, 0f);
            SetCurrent(trackIndex, null, entry, announce: entry.Delay <= 0);
            Drain();
            return entry;
        }
        entry.MixDuration = mix ?? Data.GetMix(last.Animation, animation);
        if (delay <= 0)
        {
            float d = last.Duration;
            double end = d <= 0 ? last.TrackTimeExact : last.Loop ? (last.LoopCount + 1) * (double)d : d;
            entry.DelayTime = Math.Max(end + delay - entry.MixDuration, 0);
        }
        else entry.DelayTime = delay;
        entry.Previous = last;
        last.Next = entry;
        return entry;
    }

    private void SetCurrent(int trackIndex, TrackEntry? current, TrackEntry entry, bool announce = true)
    {
        while (_tracks.Count <= trackIndex) _tracks.Add(null);
        _tracks[trackIndex] = entry;
        entry.Previous = null;
        if (current is not null)
        {
            QueueInterrupt(current);
            if (!current.Updated && current.MixingFrom is not null)
            {
                // Replaced before it ever played: it drops out and the new entry mixes from what it mixed from.
                entry.MixingFrom = current.MixingFrom;
                current.MixingFrom = null;
                QueueEnd(current);
            }
            else if (!current.Updated && current.TrackTime <= 0)
            {
                QueueEnd(current);
            }
            else entry.MixingFrom = current;
            current.Next = null;
        }
        if (announce) Announce(entry);
    }

    private void Announce(TrackEntry entry)
    {
        if (entry.Started) return;
        entry.Started = true;
        _queue.Add((TrackEventKind.Start, entry, null));
    }

    private void DropQueue(TrackEntry? current)
    {
        if (current is null) return;
        for (var n = current.Next; n is not null; n = n.Next)
        {
            n.Ended = true;
            if (n.Released) _endedReleased.Add(n);
        }
        current.Next = null;
    }

    private TrackEntry NewEntry(int trackIndex, Animation animation, bool loop)
    {
        if (!_freeEntries.TryPop(out var e)) return new TrackEntry(this, trackIndex, animation, loop);
        e.Reset(trackIndex, animation, loop);
        return e;
    }

    /// <summary>A released entry: free for reuse once it has ended and no callback is still going out.</summary>
    internal void Recycle(TrackEntry e)
    {
        if (!e.Ended) return;
        _endedReleased.Add(e);
        if (!_draining) FreeEnded();
    }

    private void FreeEnded()
    {
        for (int i = 0; i < _endedReleased.Count; i++)
            if (!_freeEntries.Contains(_endedReleased[i])) _freeEntries.Push(_endedReleased[i]);
        _endedReleased.Clear();
    }

    // ---- time -----------------------------------------------------------------------------------

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the state's time scale) and fires what happened.</summary>
    public void Update(float delta)
    {
        if (!(delta >= 0) || !float.IsFinite(delta)) delta = 0;
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
            if (_tracks[i] is { } current) UpdateTrack(i, current, delta);
        Drain();
    }

    private void UpdateTrack(int index, TrackEntry current, float delta)
    {
        // What is mixing out keeps playing (without events) so the crossfade moves.
        for (var from = current.MixingFrom; from is not null; from = from.MixingFrom)
        {
            Advance(from, delta * from.TimeScale, fire: false);
            if (from.MixingFrom is not null) from.MixTime += delta;
        }

        double remaining = delta;
        var entry = current;
        if (entry.DelayTime > 0 && !entry.Updated)
        {
            entry.DelayTime -= remaining;
            if (entry.DelayTime > 0) return;
            remaining = -entry.DelayTime;
            entry.DelayTime = 0;
            Announce(entry);
        }
        entry.MixTime += (float)remaining;

        for (int guard = 0; guard < MaxPassesPerUpdate; guard++)
        {
            double last = entry.TrackTimeExact, step = remaining * entry.TimeScale, now = last + step;
            entry.Updated = true;
            var next = entry.Next;
            if (next is null || now < next.DelayTime)
            {
                Advance(entry, step, fire: true);
                break;
            }
            double cut = Math.Max(next.DelayTime, last);
            Advance(entry, cut - last, fire: true);
            // The outgoing entry plays on under the crossfade; what it passes now is no longer heard.
            Advance(entry, now - cut, fire: false);
            remaining = entry.TimeScale > 0 ? (now - cut) / entry.TimeScale : 0;
            next.DelayTime = 0;
            SetCurrent(index, entry, next);
            next.MixTime = (float)remaining;
            entry = next;
        }

        // Finished crossfades end what was mixed out.
        for (var e = _tracks[index]; e is not null; e = e.MixingFrom)
        {
            if (e.MixingFrom is null || e.MixTime < e.MixDuration) continue;
            for (var gone = e.MixingFrom; gone is not null; gone = gone.MixingFrom) QueueEnd(gone);
            e.MixingFrom = null;
            break;
        }
    }

    /// <summary>
    /// Moves an entry on by <paramref name="amount"/> seconds of its track time and, when
    /// <paramref name="fire"/>, queues the events and completions passed: every loop end crossed once,
    /// with the keys on its last frame, counted on the entry's whole loops and time within the loop.
    /// </summary>
    private void Advance(TrackEntry entry, double amount, bool fire)
    {
        if (!(amount > 0)) return;
        float d = entry.Duration;
        var events = fire ? entry.Animation.Events : null;
        if (d <= 0)
        {
            entry.LocalTime += amount;
            if (!fire || entry.CompletedEmpty) return;
            entry.CompletedEmpty = true;
            CollectEvents(entry, events, entry.AnimationStart, float.PositiveInfinity);
            _queue.Add((TrackEventKind.Complete, entry, null));
            return;
        }
        double from = entry.LocalTime, to = from + amount;
        if (!entry.Loop)
        {
            entry.LocalTime = to;
            if (!fire || from >= d) return;
            bool completes = to >= d;
            CollectEvents(entry, events, entry.AnimationStart + (float)from,
                completes ? float.PositiveInfinity : entry.AnimationStart + (float)to, completes ? entry.AnimationEnd : float.PositiveInfinity);
            if (completes) _queue.Add((TrackEventKind.Complete, entry, null));
            return;
        }
        for (int pass = 0; to >= d; pass++)
        {
            if (pass == MaxPassesPerUpdate)
            {
                // A runaway step: the loops beyond what can be reported are counted, not announced.
                double skipped = Math.Floor(to / d);
                entry.LoopCount = (int)Math.Min((double)int.MaxValue, entry.LoopCount + skipped);
                to -= skipped * d;
                fire = false;
                break;
            }
            // A pass that reaches its end also fires a key on the last frame; the next pass starts after it.
            if (fire)
            {
                CollectEvents(entry, events, entry.AnimationStart + (float)Math.Max(from, 0), float.PositiveInfinity, entry.AnimationEnd);
                _queue.Add((TrackEventKind.Complete, entry, null));
            }
            if (entry.LoopCount < int.MaxValue) entry.LoopCount++;
            to -= d;
            from = 0;
        }
        entry.LocalTime = Math.Max(to, 0);
        if (fire && from < to) CollectEvents(entry, events, entry.AnimationStart + (float)from, entry.AnimationStart + (float)to);
    }

    private void CollectEvents(TrackEntry entry, EventTimeline? events, float from, float to, float inclusiveLimit = float.PositiveInfinity)
    {
        if (events is null) return;
        _scratchEvents.Clear();
        events.Collect(from, to, _scratchEvents);
        foreach (var e in _scratchEvents)
            if (e.Time <= inclusiveLimit) _queue.Add((TrackEventKind.Event, entry, e));
    }

    // ---- pose -----------------------------------------------------------------------------------

    /// <summary>
    /// Poses the skeleton: bones and slot colours start from the setup pose, then every track is applied
    /// in index order. Attachments and draw order stay as they were unless an animation keys them.
    /// Call <see cref="Skeleton.UpdateWorldTransform"/> afterwards.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetBonesToSetupPose();
        skeleton.ResetSlotColors();
        for (int i = 0; i < _restore.Count; i++)
            if (!KeyedByAnother(_restore[i], null)) RestoreSetup(skeleton, _restore[i]);
        _restore.Clear();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e is null || (e.Delay > 0 && !e.Updated)) continue;
            ApplyEntry(skeleton, e, e.Alpha);
        }
    }

    private void ApplyEntry(Skeleton skeleton, TrackEntry entry, float alpha)
    {
        float w = entry.MixWeight;
        if (entry.MixingFrom is { } from) ApplyMixingFrom(skeleton, from, entry, alpha, w);
        var tl = entry.Animation.TimelineArray;
        var hints = entry.FrameHints;
        float t = entry.AnimationTime, a = alpha * w;
        for (int i = 0; i < tl.Length; i++) tl[i].Apply(skeleton, t, a, ref hints[i]);
    }

    /// <summary>
    /// Applies an entry being mixed out. Properties the incoming entry also keys are applied fully (the
    /// incoming one then blends over them); the others fade with the mix so they ease back to what lies below.
    /// </summary>
    private void ApplyMixingFrom(Skeleton skeleton, TrackEntry from, TrackEntry to, float alpha, float toWeight)
    {
        float fromWeight = from.MixWeight;
        if (from.MixingFrom is { } deeper) ApplyMixingFrom(skeleton, deeper, from, alpha, fromWeight);
        var tl = from.Animation.TimelineArray;
        float t = from.AnimationTime, shared = alpha * fromWeight, faded = shared * (1f - toWeight);
        var toAnim = to.Animation;
        var hints = from.FrameHints;
        for (int i = 0; i < tl.Length; i++)
        {
            var timeline = tl[i];
            long id = timeline.PropertyId;
            bool keptByIncoming = toAnim.HasProperty(id);
            float weight = keptByIncoming ? shared : faded;
            // A switch the incoming entry does not key goes back to the setup pose once the outgoing one
            // loses the mix (unless another track keys it), as a blended property eases back to what lies below.
            if (!keptByIncoming && weight < 0.5f && timeline is AttachmentTimeline or DrawOrderTimeline)
            {
                if (!KeyedByAnother(id, from)) RestoreSetup(skeleton, id);
                continue;
            }
            timeline.Apply(skeleton, t, weight, ref hints[i]);
        }
    }

    /// <summary>Whether an entry other than <paramref name="except"/>, on any track, still keys the property.</summary>
    private bool KeyedByAnother(long propertyId, TrackEntry? except)
    {
        for (int i = 0; i < _tracks.Count; i++)
            for (var e = _tracks[i]; e is not null; e = e.MixingFrom)
                if (!ReferenceEquals(e, except) && e.Animation.HasProperty(propertyId)) return true;
        return false;
    }

    private static void RestoreSetup(Skeleton skeleton, long propertyId)
    {
        int kind = (int)(propertyId >> 32), index = (int)(propertyId & 0xFFFFFFFF);
        if (kind == Timeline.AttachmentKind)
        {
            if ((uint)index >= (uint)skeleton.SlotArray.Length) return;
            var slot = skeleton.SlotArray[index];
            slot.Attachment = slot.Data.AttachmentName is { } name ? skeleton.GetAttachment(index, name) : null;
        }
        else if (kind == Timeline.DrawOrderKind) skeleton.SetDrawOrder(null);
    }

    private void RememberSwitches(TrackEntry e)
    {
        var tl = e.Animation.TimelineArray;
        for (int i = 0; i < tl.Length; i++)
            if (tl[i] is AttachmentTimeline or DrawOrderTimeline && !_restore.Contains(tl[i].PropertyId)) _restore.Add(tl[i].PropertyId);
    }

    // ---- callbacks ------------------------------------------------------------------------------

    private void QueueInterrupt(TrackEntry e)
    {
        if (e.Interrupted || e.Ended) return;
        e.Interrupted = true;
        e.SilencedByCallback |= _draining;
        _queue.Add((TrackEventKind.Interrupt, e, null));
    }

    private void QueueEnd(TrackEntry e)
    {
        if (e.Ended) return;
        e.Ended = true;
        if (e.Released) _endedReleased.Add(e);
        RememberSwitches(e);
        e.Interrupted = true;
        e.SilencedByCallback |= _draining;
        _queue.Add((TrackEventKind.End, e, null));
    }

    private void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            // Callbacks may play animations, which queue more; those run in this same pass.
            for (int i = 0; i < _queue.Count; i++)
            {
                var (kind, entry, ev) = _queue[i];
                // An entry replaced or cleared by an earlier callback fires no more of its events or completions.
                if (kind is TrackEventKind.Event or TrackEventKind.Complete && entry.SilencedByCallback) continue;
                Dispatch(kind, entry, ev);
            }
        }
        finally
        {
            _queue.Clear();
            _draining = false;
            if (_endedReleased.Count > 0) FreeEnded();
        }
    }

    private void Dispatch(TrackEventKind kind, TrackEntry entry, AnimationEvent? ev)
    {
        try
        {
            entry.Raise(kind, ev);
            switch (kind)
            {
                case TrackEventKind.Start: Start?.Invoke(entry); break;
                case TrackEventKind.Interrupt: Interrupt?.Invoke(entry); break;
                case TrackEventKind.End: End?.Invoke(entry); break;
                case TrackEventKind.Complete: Complete?.Invoke(entry); break;
                case TrackEventKind.Event: Event?.Invoke(entry, ev!); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"animation {kind} callback of '{entry.Animation.Name}' on track {entry.TrackIndex}");
            if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw;
        }
    }

    private Animation? Find(string name)
    {
        var a = Data.SkeletonData.FindAnimation(name);
        if (a is null) Log.Error($"Skeleton '{Data.SkeletonData.Name}' has no animation '{name}'.");
        return a;
    }

    private static void CheckTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex > 1000) throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, "Track index must be 0..1000.");
    }
}
