using Tavrik.Engine.UI;

namespace Tavrik.Engine.Hosts;

/// <summary>Walks the layers in order and draws every active element, parents before children.</summary>
public static class SceneDrawer
{
    /// <param name="coveringLayer">Told before a covering layer (<see cref="Canvas.Covers"/>) that draws anything is drawn.</param>
    public static void Draw(Runtime runtime, IRenderer renderer, Action<Canvas>? coveringLayer = null)
    {
        var shake = runtime.Scenes.MainCamera?.Transform.LocalPosition.XY ?? Vector2.Zero;
        var root = Affine.Compose(-shake, 0, Vector2.One);
        var focused = runtime.Ui.Navigator.Focus;
        var focus = new FocusRing(focused?.FocusArea?.GameObject ?? focused?.GameObject, runtime.Time.UnscaledTime);
        foreach (var layer in runtime.Ui.Layers)
        {
            var parent = layer.Transform.Parent;
            var world = parent is null ? root : root.Then(parent.WorldMatrix);
            var alpha = parent is null ? 1f : InheritedAlpha(parent.GameObject);
            if (layer.Covers && coveringLayer is not null && layer.GameObject.ActiveSelf && alpha * OwnAlpha(layer.GameObject) > 0.001f) coveringLayer(layer);
            DrawNode(layer.GameObject, renderer, world, alpha, focus);
        }
    }

    /// <summary>
    /// The keyboard and pad focus: a gold frame in an ink edge around the control, breathing gently. Its
    /// sizes are in screen units whatever the control's own scale, so that it reads as plainly on a
    /// small control as on a large one, and it stays close to the control, clear of a caption beside it.
    /// </summary>
    private readonly record struct FocusRing(GameObject? Target, double Time)
    {
        public static readonly Color Ink = Color.Hex("#1E1A24");
        public static readonly Color Gold = Color.Hex("#F2C14E");
        /// <summary>The gap between the control and the ring, and the widths of the ink frame and the gold in it.</summary>
        public const float Gap = 4, InkWidth = 16, GoldWidth = 10;

        public void Draw(IRenderer renderer, in Affine world, Rect r)
        {
            var scale = world.Scale;
            var (sx, sy) = (MathF.Max(MathF.Abs(scale.X), 1e-3f), MathF.Max(MathF.Abs(scale.Y), 1e-3f));
            var grow = Gap + 2 + 2 * MathF.Sin((float)(Time * Math.PI * 2 / 1.2));
            var outer = Expand(r, (grow + InkWidth) / sx, (grow + InkWidth) / sy);
            Frame(renderer, world, outer, InkWidth / sx, InkWidth / sy, Ink);
            var inset = (InkWidth - GoldWidth) / 2;
            Frame(renderer, world, Expand(outer, -inset / sx, -inset / sy), GoldWidth / sx, GoldWidth / sy, Gold);
        }

        private static Rect Expand(Rect r, float dx, float dy) => new(r.X - dx, r.Y - dy, r.Width + 2 * dx, r.Height + 2 * dy);

        private static void Frame(IRenderer renderer, in Affine world, Rect r, float wx, float wy, Color color)
        {
            var unit = new Rect(0, 0, 1, 1);
            renderer.DrawQuad(null, world, new Rect(r.X, r.Y, r.Width, wy), unit, color);
            renderer.DrawQuad(null, world, new Rect(r.X, r.YMax - wy, r.Width, wy), unit, color);
            renderer.DrawQuad(null, world, new Rect(r.X, r.Y + wy, wx, r.Height - 2 * wy), unit, color);
            renderer.DrawQuad(null, world, new Rect(r.XMax - wx, r.Y + wy, wx, r.Height - 2 * wy), unit, color);
        }
    }

    private static float OwnAlpha(GameObject go)
    {
        var a = 1f;
        foreach (var c in go.Components)
            if (c is CanvasGroup { Enabled: true } g) a = g.IgnoreParentGroups ? g.Alpha : a * g.Alpha;
        return a;
    }

    private static float InheritedAlpha(GameObject go)
    {
        var a = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            // A group that ignores its parents still counts itself: 0.5 below such a 0.8 below 0.2
            // gives 0.4.
            if (g is { Enabled: true }) { a *= g.Alpha; if (g.IgnoreParentGroups) break; }
        }
        return a;
    }

    /// <param name="view">For the content of a scrolling list: the list's view (world units); the
    /// content's children (its rows) that lie wholly outside it are not drawn, as none of them would show.</param>
    private static void DrawNode(GameObject go, IRenderer renderer, Affine parentWorld, float alpha, in FocusRing focus, Rect? view = null)
    {
        if (!go.ActiveSelf) return;
        var world = parentWorld.Then(go.Transform.LocalMatrix);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { Enabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        if (alpha <= 0.001f) return;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true } graphic) graphic.Draw(renderer, world, alpha);
        var clip = false;
        RectTransform? content = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask { Enabled: true }) clip = true;
            if (components[i] is ScrollList { Enabled: true } list) content = list.Content;
        }
        var bounds = clip || content is not null ? Bounds(world, go.Transform.Rect) : default;
        if (clip) renderer.PushClip(bounds);
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // Nested layers are drawn in their own turn.
            if (child.GetComponent<Canvas>() is { Enabled: true }) continue;
            if (view is { } v && !Overlaps(v, Bounds(world.Then(child.Transform.LocalMatrix), child.Transform.Rect))) continue;
            DrawNode(child, renderer, world, alpha, focus, ReferenceEquals(children[i], content) ? bounds : null);
        }
        if (clip) renderer.PopClip();
        if (ReferenceEquals(go, focus.Target)) focus.Draw(renderer, world, go.Transform.Rect);
    }

    private static bool Overlaps(Rect a, Rect b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;

    private static Rect Bounds(in Affine m, Rect r)
    {
        var a = m.Apply(r.Min);
        var b = m.Apply(new Vector2(r.XMax, r.YMax));
        // A mirrored matrix swaps the corners: x from 0 to -10 becomes X -10, width 10.
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
