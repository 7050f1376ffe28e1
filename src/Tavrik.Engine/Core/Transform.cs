namespace Tavrik.Engine;

/// <summary>
/// Position, rotation (Euler degrees) and scale relative to the parent, plus the screen rectangle
/// (anchors, pivot, size) that UI elements are laid out with. Coordinates are virtual-screen units,
/// y downwards. Rotations about x and y are drawn as a flattening of that axis (a card turning), so
/// a turn of 180 degrees about y mirrors a picture.
/// </summary>
public class Transform
{
    internal readonly List<RectTransform> ChildList = new();

    /// <summary>
    /// Counts the changes to this transform's children as a layout sees them: one added, removed,
    /// moved among its siblings or switched on or off, and any change to a child's anchors, pivot,
    /// anchored position or size. A layout arranges its children again only when this moved on.
    /// </summary>
    internal int ChildrenVersion { get; private set; }

    internal void ChildMoved() => ChildrenVersion++;

    public GameObject GameObject { get; }
    public RectTransform? Parent { get; private set; }

    public Vector3 LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    protected Transform(GameObject owner) => GameObject = owner;

    public int ChildCount => ChildList.Count;
    public RectTransform GetChild(int index) => ChildList[index];
    public IReadOnlyList<RectTransform> Children => ChildList;

    public int SiblingIndex
    {
        get => Parent is null ? GameObject.Scene.RootIndexOf(GameObject) : Parent.ChildList.IndexOf((RectTransform)this);
        set
        {
            if (Parent is null) { GameObject.Scene.SetRootIndex(GameObject, value); return; }
            var list = Parent.ChildList;
            list.Remove((RectTransform)this);
            list.Insert(Math.Clamp(value, 0, list.Count), (RectTransform)this);
            Parent.ChildMoved();
        }
    }

    /// <summary>Moves this to the end of its siblings, so it draws on top of them.</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world position, rotation and scale stay.</summary>
    public void SetParent(RectTransform? parent, bool keepWorld = true)
    {
        var self = (RectTransform)this;
        if (Parent == parent && parent is not null) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, self)) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        DetachFromParentAndScene();
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent.ChildList.Add(self);
            Parent = parent;
            parent.ChildMoved();
            SetSceneRecursive(parent.GameObject.Scene);
        }
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent is null ? Vector2.One : parent.LossyScale;
            LocalScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, LocalScale.Z);
        }
        if (wasActive != GameObject.ActiveInHierarchy) GameObject.RefreshSubtree();
    }

    private void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var c in ChildList) c.SetSceneRecursive(scene);
    }

    internal void DetachFromParentAndScene()
    {
        if (Parent is not null) { Parent.ChildList.Remove((RectTransform)this); Parent.ChildMoved(); Parent = null; }
        else GameObject.Scene.RemoveRoot(GameObject);
    }

    // ---- positions --------------------------------------------------------------------------

    /// <summary>Position in the parent's space.</summary>
    public virtual Vector3 LocalPosition { get; set; }

    public Affine LocalMatrix
    {
        get
        {
            var s = LocalScale;
            var r = LocalRotation;
            var sx = s.X * MathF.Cos(r.Y * MathF.PI / 180f);
            var sy = s.Y * MathF.Cos(r.X * MathF.PI / 180f);
            return Affine.Compose(LocalPosition.XY, r.Z, new Vector2(sx, sy));
        }
    }

    public Affine WorldMatrix => Parent is null ? LocalMatrix : Parent.WorldMatrix.Then(LocalMatrix);

    /// <summary>World position (virtual-screen units).</summary>
    public Vector3 Position
    {
        get
        {
            var p = Parent is null ? LocalPosition.XY : Parent.WorldMatrix.Apply(LocalPosition.XY);
            return new Vector3(p.X, p.Y, LocalPosition.Z);
        }
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Parent.WorldMatrix.TryInvert(out var inv);
            var p = inv.Apply(value.XY);
            LocalPosition = new Vector3(p.X, p.Y, value.Z);
        }
    }

    /// <summary>World rotation; only the z angle composes through parents, x and y are kept local.</summary>
    public Vector3 Rotation
    {
        get
        {
            var z = LocalRotation.Z;
            for (var p = Parent; p is not null; p = p.Parent) z += p.LocalRotation.Z;
            return LocalRotation with { Z = z };
        }
        set
        {
            var z = value.Z;
            for (var p = Parent; p is not null; p = p.Parent) z -= p.LocalRotation.Z;
            LocalRotation = value with { Z = z };
        }
    }

    public Vector2 LossyScale
    {
        get
        {
            var x = LocalScale.X;
            var y = LocalScale.Y;
            for (var p = Parent; p is not null; p = p.Parent) { x *= p.LocalScale.X; y *= p.LocalScale.Y; }
            return new Vector2(x, y);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }
}

/// <summary>
/// The transform of every object. Anchors are fractions of the parent's rectangle; the pivot is the
/// fraction of this rectangle that sits on the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(GameObject owner) : base(owner) { }

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _anchoredPosition, _sizeDelta;
    private float _z;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Parent?.ChildMoved(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Parent?.ChildMoved(); } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Parent?.ChildMoved(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Parent?.ChildMoved(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Parent?.ChildMoved(); } }

    /// <summary>Sets both anchors at once.</summary>
    public Vector2 Anchor { set { AnchorMin = value; AnchorMax = value; } }

    private Rect ParentRect => Parent is null ? new Rect(0, 0, 0, 0) : Parent.Rect;

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var min = new Vector2(pr.X + pr.Width * AnchorMin.X, pr.Y + pr.Height * AnchorMin.Y);
            var max = new Vector2(pr.X + pr.Width * AnchorMax.X, pr.Y + pr.Height * AnchorMax.Y);
            return min + (max - min) * Pivot;
        }
    }

    public override Vector3 LocalPosition
    {
        get { var p = AnchorReference + AnchoredPosition; return new Vector3(p.X, p.Y, _z); }
        set { AnchoredPosition = value.XY - AnchorReference; _z = value.Z; }
    }

    /// <summary>The size in the parent's units: stretch anchors add the parent's span to <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return new Vector2(pr.Width * (AnchorMax.X - AnchorMin.X) + SizeDelta.X, pr.Height * (AnchorMax.Y - AnchorMin.Y) + SizeDelta.Y);
        }
        set
        {
            var pr = ParentRect;
            SizeDelta = new Vector2(value.X - pr.Width * (AnchorMax.X - AnchorMin.X), value.Y - pr.Height * (AnchorMax.Y - AnchorMin.Y));
        }
    }

    /// <summary>This element's rectangle in its own local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Lays the element out as a fixed-size box centred on (x, y) of the parent's top-left corner.</summary>
    public RectTransform Place(float x, float y, float width, float height)
    {
        Anchor = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(width, height);
        AnchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches the element over its whole parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>True when the world point lies inside this element's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!WorldMatrix.TryInvert(out var inv)) return false;
        return Rect.Contains(inv.Apply(world));
    }

    /// <summary>The four corners in world space: top-left, top-right, bottom-right, bottom-left.</summary>
    public (Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft) WorldCorners
    {
        get
        {
            var m = WorldMatrix;
            var r = Rect;
            return (m.Apply(r.Min), m.Apply(new Vector2(r.XMax, r.Y)), m.Apply(new Vector2(r.XMax, r.YMax)), m.Apply(new Vector2(r.X, r.YMax)));
        }
    }
}
