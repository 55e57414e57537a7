namespace Bladebound.Engine;

/// <summary>
/// Position, rotation about z (degrees, counter-clockwise positive) and scale, with a parent and ordered
/// children. World matrices are 2D affine; z position and z scale ride alongside, so a z scale of 0 (which
/// some objects write) can never make a matrix singular.
/// </summary>
public class Transform : Component
{
    private Transform? _parent;
    internal readonly List<Transform> Children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    private bool _dirty = true;
    private Matrix3x2 _world;
    private float _worldRotation;
    private float _worldZ;
    private Vector3 _lossyScale = Vector3.One;
    private int _ownVersion;
    private bool _changedFlag;
    private int _versionAtClear;

    // The pose epoch: the render list advances it once a frame, and a change marks the changed transform and
    // its ancestors with it (up to the first already marked in the epoch), so a root unmarked since the last
    // list tells that nothing below it moved, was reparented, or changed what is drawn.
    private static int s_poseEpoch = 1;
    /// <summary>The pose epoch of the last change in this transform's subtree (its own pose included).</summary>
    internal int SubtreeTouched;
    /// <summary>
    /// The pose epoch of the last change of this transform's own pose or parent. Together with the marks above it
    /// tells what reached a transform from above (an ancestor moved) apart from what a sibling's subtree did.
    /// </summary>
    internal int PoseTouched;

    /// <summary>Starts a new pose epoch and returns it: changes from now on are marked with it or a later one.</summary>
    internal static int AdvancePoseEpoch() => Interlocked.Increment(ref s_poseEpoch);

    /// <summary>
    /// Marks a change in this subtree on this transform and its ancestors. An ancestor already marked in this
    /// epoch has its own ancestors marked too, so the walk stops there; <paramref name="force"/> walks past this
    /// transform's own mark (after a change of parent its new ancestors may not have it).
    /// </summary>
    internal void TouchSubtree(bool force = false)
    {
        int epoch = Volatile.Read(ref s_poseEpoch);
        var t = this;
        if (force) { t.SubtreeTouched = epoch; t = t._parent; }
        for (; t is not null && t.SubtreeTouched != epoch; t = t._parent) t.SubtreeTouched = epoch;
    }

    /// <summary>
    /// Changes on every change of this transform's world pose (its own or an ancestor's). It is the sum of the
    /// chain's own counters, so a write never has to visit the children to tell them.
    /// </summary>
    public int Version
    {
        get
        {
            int v = 0;
            for (var t = this; t is not null; t = t._parent) v = unchecked(v + t._ownVersion);
            return v;
        }
    }

    /// <summary>Set on every change of the world pose; cleared by whoever watches it.</summary>
    public bool hasChanged
    {
        get => _changedFlag || Version != _versionAtClear;
        set
        {
            _changedFlag = value;
            if (!value) _versionAtClear = Version;
        }
    }

    /// <summary>After a change of parent: this transform's version moves on from <paramref name="before"/>, never back.</summary>
    private void KeepVersionRising(int before) => _ownVersion = unchecked(before + 1 - (_parent?.Version ?? 0));

    public Transform? parent
    {
        get { ThrowIfDead(); return _parent; }
        set => SetParent(value, true);
    }

    internal Transform? RawParent => _parent;

    public Transform root
    {
        get { var t = this; while (t._parent is not null) t = t._parent; return t; }
    }

    public int childCount { get { ThrowIfDead(); return Children.Count; } }

    public Transform GetChild(int index)
    {
        ThrowIfDead();
        if ((uint)index >= (uint)Children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{NameForErrors()}' has {Children.Count} children; asked for {index}.");
        return Children[index];
    }

    private string NameForErrors() => RawGameObject?.RawName ?? "?";

    /// <summary>A direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        ThrowIfDead();
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            if (part == "..") { t = t._parent; if (t is null) return null; continue; }
            Transform? next = null;
            foreach (var c in t.Children)
                if (c.RawGameObject?.RawName == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        ThrowIfDead();
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null)
        {
            newParent.ThrowIfDead();
            if (newParent.IsChildOf(this))
                throw new InvalidOperationException($"'{NameForErrors()}' cannot become a child of its own descendant '{newParent.NameForErrors()}'.");
        }
        var worldPos = position;
        var worldRot = rotation;
        var lossy = lossyScale;
        int versionBefore = Version;

        var go = gameObject;
        TouchSubtree(); // the old ancestors lose what is below this one
        if (_parent is null) go.Scene?.RemoveRoot(go);
        else _parent.Children.Remove(this);

        _parent = newParent;
        if (newParent is null)
        {
            var scene = go.Scene ?? SceneManager.SceneForNewObjects();
            go.Scene = scene;
            scene.AddRoot(go);
        }
        else
        {
            newParent.Children.Add(this);
            SetSceneRecursive(go, newParent.gameObject.Scene);
        }

        KeepVersionRising(versionBefore);
        MarkDirty(force: true);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
            MarkDirty();
            rotation = worldRot;
            position = worldPos;
        }

        Lifecycle.RefreshActivation(go);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var c in go.RawTransform.Children) SetSceneRecursive(c.gameObject, scene);
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.Children.IndexOf(this);
        return Math.Max(gameObject.Scene?.Roots.IndexOf(gameObject) ?? 0, 0);
    }

    public void SetSiblingIndex(int index)
    {
        ThrowIfDead();
        if (_parent is null)
        {
            gameObject.Scene?.Roots.Insert(index, gameObject);
            return;
        }
        var list = _parent.Children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void DetachChildren()
    {
        for (int i = Children.Count - 1; i >= 0; i--) Children[i].SetParent(null, true);
    }

    // ---- local pose -----------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get { ThrowIfDead(); return _localPosition; }
        set { ThrowIfDead(); Guard(value, "localPosition"); _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public float localRotation
    {
        get { ThrowIfDead(); return _localRotation; }
        set { ThrowIfDead(); GuardF(value, "localRotation"); _localRotation = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => new(0, 0, Mathf.Repeat(localRotation, 360f));
        set => localRotation = value.Z;
    }

    public Vector3 localScale
    {
        get { ThrowIfDead(); return _localScale; }
        set { ThrowIfDead(); Guard(value, "localScale"); _localScale = value; MarkDirty(); }
    }

    // ---- world pose -----------------------------------------------------------------------------

    public Vector3 position
    {
        get { ThrowIfDead(); Refresh(); return new Vector3(_world.M31, _world.M32, _worldZ); }
        set
        {
            ThrowIfDead();
            Guard(value, "position");
            if (_parent is null) { _localPosition = value; MarkDirty(); return; }
            _parent.Refresh();
            var xy = InverseOrTranslate(_parent._world, new Vector2(value.X, value.Y));
            _localPosition = new Vector3(xy, value.Z - _parent._worldZ);
            MarkDirty();
        }
    }

    /// <summary>World rotation about z in degrees (the sum of the chain's local rotations).</summary>
    public float rotation
    {
        get { ThrowIfDead(); Refresh(); return _worldRotation; }
        set
        {
            ThrowIfDead();
            GuardF(value, "rotation");
            _localRotation = _parent is null ? value : value - _parent.rotation;
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => new(0, 0, Mathf.Repeat(rotation, 360f));
        set => rotation = value.Z;
    }

    public Vector3 lossyScale { get { ThrowIfDead(); Refresh(); return _lossyScale; } }

    public Matrix3x2 localToWorldMatrix { get { ThrowIfDead(); Refresh(); return _world; } }

    public Vector3 right
    {
        get { float r = rotation * Mathf.Deg2Rad; return new Vector3(MathF.Cos(r), MathF.Sin(r), 0); }
        set => rotation = MathF.Atan2(value.Y, value.X) * Mathf.Rad2Deg;
    }

    public Vector3 up
    {
        get { float r = rotation * Mathf.Deg2Rad; return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0); }
        set => rotation = MathF.Atan2(value.Y, value.X) * Mathf.Rad2Deg - 90f;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) position += delta;
        else position += TransformDirection(delta);
    }

    public void Rotate(float degreesZ) => localRotation += degreesZ;

    public void SetPositionAndRotation(Vector3 pos, float rotZ) { rotation = rotZ; position = pos; }

    // ---- conversions ----------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), _world);
        return new Vector3(p, _worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var p = InverseOrTranslate(_world, new Vector2(world.X, world.Y));
        return new Vector3(p, world.Z - _worldZ);
    }

    /// <summary>Rotates a direction into world space (scale is ignored).</summary>
    public Vector3 TransformDirection(Vector3 local)
    {
        var r = rotation * Mathf.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(local.X * c - local.Y * s, local.X * s + local.Y * c, local.Z);
    }

    public Vector3 InverseTransformDirection(Vector3 world)
    {
        var r = -rotation * Mathf.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(world.X * c - world.Y * s, world.X * s + world.Y * c, world.Z);
    }

    /// <summary>Transforms a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        Refresh();
        var v = Vector2.TransformNormal(new Vector2(local.X, local.Y), _world);
        return new Vector3(v, local.Z * _lossyScale.Z);
    }

    public Vector3 InverseTransformVector(Vector3 world)
    {
        Refresh();
        var m = _world; m.M31 = 0; m.M32 = 0;
        return new Vector3(InverseOrTranslate(m, new Vector2(world.X, world.Y)), world.Z);
    }

    // ---- internals ------------------------------------------------------------------------------

    private static Vector2 InverseOrTranslate(Matrix3x2 m, Vector2 p)
    {
        if (Matrix3x2.Invert(m, out var inv) && MathF.Abs(m.GetDeterminant()) > 1e-12f)
            return Vector2.Transform(p, inv);
        // A zero scale collapses the parent: keep the offset so the child still lands where asked.
        return p - m.Translation;
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * Mathf.Deg2Rad)
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _worldZ = _localPosition.Z;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _world = local * _parent._world;
            _worldRotation = _parent._worldRotation + _localRotation;
            _worldZ = _parent._worldZ + _localPosition.Z;
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
    }

    /// <summary>
    /// A change of this transform's pose. The cached world matrices below go stale: a transform that is clean
    /// has a clean parent, so a dirty one's subtree is dirty already and a further write stops here.
    /// </summary>
    private void MarkDirty(bool force = false)
    {
        _ownVersion = unchecked(_ownVersion + 1);
        PoseTouched = Volatile.Read(ref s_poseEpoch);
        TouchSubtree(force);
        if (_dirty && !force) return;
        _dirty = true;
        var list = Children;
        for (int i = 0; i < list.Count; i++) list[i].MarkMatrixDirty(force);
    }

    private void MarkMatrixDirty(bool force)
    {
        if (_dirty && !force) return;
        _dirty = true;
        var list = Children;
        for (int i = 0; i < list.Count; i++) list[i].MarkMatrixDirty(force);
    }

    /// <summary>Copies the local pose of another transform (used by cloning and transform replacement).</summary>
    internal void CopyLocalPose(Transform from)
    {
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
        MarkDirty();
    }

    internal void AdoptHierarchyOf(Transform old)
    {
        int before = old.Version;
        old.TouchSubtree(force: true); // whoever kept the old one as a root looks again
        _parent = old._parent;
        if (_parent is not null) _parent.Children[_parent.Children.IndexOf(old)] = this;
        Children.AddRange(old.Children);
        foreach (var c in Children) c._parent = this;
        old.Children.Clear();
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        // The children's chain now runs through this transform: it takes over where the old one's count stood.
        KeepVersionRising(before);
        MarkDirty(force: true);
    }

    internal void RawAddChild(Transform child)
    {
        int before = child.Version;
        child._parent = this;
        Children.Add(child);
        child.KeepVersionRising(before);
        child.MarkDirty(force: true);
    }

    /// <summary>The parent a destroyed root was detached from, so errors about it can still give its path.</summary>
    internal Transform? FormerParent { get; private set; }

    internal void RawDetach()
    {
        if (_parent is null) return;
        int before = Version;
        TouchSubtree();
        _parent.Children.Remove(this);
        _parent = null;
        KeepVersionRising(before);
        MarkDirty(force: true);
    }

    internal void DetachForDestroy()
    {
        FormerParent = _parent;
        RawDetach();
    }

    private void Guard(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} of '{NameForErrors()}' must be finite, got {v}.");
    }

    private void GuardF(float v, string what)
    {
        if (!float.IsFinite(v)) throw new ArgumentException($"{what} of '{NameForErrors()}' must be finite, got {v}.");
    }
}
