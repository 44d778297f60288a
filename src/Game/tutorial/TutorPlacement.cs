using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Tutorial;

/// <summary>
/// Where a tutor figure (bubble, chef, continue button) stands so that it covers nothing the step points at and
/// stays wholly on the visible screen. The places are tried in turn, the ones the thirds rule leaves first; where
/// none is clear the figure is lifted off the bottom edge, then made smaller. Everything is in screen pixels.
/// </summary>
public static class TutorPlacement
{
    static readonly Tutor.TutorPosition[] AllPlaces = { Tutor.TutorPosition.LEFT, Tutor.TutorPosition.RIGHT, Tutor.TutorPosition.MIDDLE };
    // Canvas pixels above the figure's authored height, and its sizes, tried in this order.
    static readonly float[] Lifts = { 0f, 80f, 160f, 240f, 320f, 400f };
    static readonly float[] Scales = { 1f, 0.8f, 0.65f };
    const float PointRadius = 40f;
    /// <summary>Canvas pixels of air kept round what the figure must not cover.</summary>
    public const float Air = 10f;
    const float GuestWeight = 50f;

    /// <summary>
    /// Stands the figure where it covers none of <paramref name="keepClear"/>, at the smallest size that allows it,
    /// and among those places the one that hides least of <paramref name="scenery"/> (what the player would still
    /// like to read: the stations and their captions) and, far before that, of <paramref name="guests"/> (seated guests
    /// with their orders), made smaller rather than standing on a guest; where nothing is clear, the least covering place.
    /// <paramref name="carried"/> is what goes where the figure goes (the hand on its own button), measured with it.
    /// </summary>
    public static Tutor.TutorPosition Place(RectTransform figure, Vector2 authoredOffset, IEnumerable<Tutor.TutorPosition> preferred,
        IReadOnlyList<Rect> keepClear, IReadOnlyList<Rect>? scenery = null, IReadOnlyList<Rect>? guests = null, Func<Rect?>? carried = null)
    {
        var canvas = Canvas.Of(figure.GameObject);
        var order = preferred.Concat(AllPlaces).Distinct().ToList();
        var visible = Visible(canvas);
        scenery ??= Array.Empty<Rect>();
        guests ??= Array.Empty<Rect>();
        // A little air round what must stay clear: a caption that shows a frame later, a picture that swells when tapped.
        float air = Air * (canvas?.ScaleFactor ?? 1f);
        keepClear = keepClear.Select(k => Grow(k, air)).ToList();
        (Tutor.TutorPosition place, float lift, float scale, float cost) best = (order[0], 0f, 1f, float.MaxValue);
        // The first clear stance at the largest size; one that hides no guest wins over it even at a smaller size.
        (Tutor.TutorPosition place, float lift, float scale, float guests)? chosen = null;
        foreach (var scale in Scales)
        {
            (Tutor.TutorPosition place, float lift, float hidden, float guests)? clear = null;
            foreach (var lift in Lifts)
                foreach (var place in order)
                {
                    Apply(figure, place, authoredOffset, lift, scale);
                    if (BoxOf(figure.GameObject) is not { } box) return place;
                    if (carried?.Invoke() is { } with) box = Union(box, with);
                    if (!Inside(box, visible)) continue;
                    float cost = keepClear.Sum(k => Overlap(box, k));
                    if (cost > 0f)
                    {
                        if (cost < best.cost) best = (place, lift, scale, cost);
                        continue;
                    }
                    // A seated guest and their order matter far more than a station: the lesson is about serving them.
                    float onGuests = guests.Sum(k => Overlap(box, k));
                    float hidden = scenery.Sum(k => Overlap(box, k)) + GuestWeight * onGuests;
                    if (hidden <= 0f) return place;
                    if (clear is not { } c || hidden < c.hidden) clear = (place, lift, hidden, onGuests);
                }
            if (clear is not { } free) continue;
            if (chosen == null || free.guests <= 0f) chosen = (free.place, free.lift, scale, free.guests);
            if (chosen.Value.guests <= 0f) break;
        }
        if (chosen is { } pick)
        {
            Apply(figure, pick.place, authoredOffset, pick.lift, pick.scale);
            return pick.place;
        }
        Apply(figure, best.place, authoredOffset, best.lift, best.scale);
        return best.place;
    }

    static void Apply(RectTransform figure, Tutor.TutorPosition place, Vector2 authoredOffset, float lift, float scale)
    {
        Tutor.Stand(figure, place, authoredOffset + new Vector2(0f, lift));
        figure.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The part of the screen the canvas shows (the window without its letterbox bars).</summary>
    public static Rect Visible(Canvas? canvas)
    {
        if (canvas == null) return new Rect(0, 0, Engine.ScreenWidth, Engine.ScreenHeight);
        var o = canvas.ScreenOffset;
        return new Rect(o.X, o.Y, Engine.ScreenWidth - 2 * o.X, Engine.ScreenHeight - 2 * o.Y);
    }

    /// <summary>What an object shows on screen: the box round its active graphics, or its own rectangle when it draws none.</summary>
    public static Rect? BoxOf(GameObject? g)
    {
        if (!g.IsAlive()) return null;
        Rect? box = null;
        foreach (var graphic in g!.GetComponentsInChildren<Graphic>())
            if (graphic.Enabled && graphic.RectTransform is { } r && ScreenBox(r) is { } b) box = box is { } a ? Union(a, b) : b;
        return box ?? (g.Transform is RectTransform own ? ScreenBox(own) : PointBox(g.Transform.Position, Canvas.Of(g)));
    }

    public static Rect? ScreenBox(RectTransform r)
    {
        if (Canvas.Of(r.GameObject) is not { } canvas) return null;
        var corners = r.GetWorldCorners();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var s = canvas.CanvasToScreen(c);
            (x0, y0, x1, y1) = (MathF.Min(x0, s.X), MathF.Min(y0, s.Y), MathF.Max(x1, s.X), MathF.Max(y1, s.Y));
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A small box round a world point, for a target known only by its position.</summary>
    public static Rect PointBox(Vector3 world, Canvas? canvas)
    {
        var s = canvas?.CanvasToScreen(world) ?? new Vector2(world.X, world.Y);
        var r = PointRadius * (canvas?.ScaleFactor ?? 1f);
        return new Rect(s.X - r, s.Y - r, 2 * r, 2 * r);
    }

    /// <summary>Where the hand would hang when it points at a world point (its size and pivot as authored, upright).</summary>
    public static Rect? HandBox(RectTransform? hand, Vector3 at)
    {
        if (hand == null || Canvas.Of(hand.GameObject) is not { } canvas) return null;
        var s = canvas.CanvasToScreen(at);
        var size = hand.Rect.Size * canvas.ScaleFactor;
        return new Rect(s.X - hand.Pivot.X * size.X, s.Y - (1 - hand.Pivot.Y) * size.Y, size.X, size.Y);
    }

    public static bool Inside(Rect inner, Rect outer, float slack = 0.5f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.X + inner.Width <= outer.X + outer.Width + slack && inner.Y + inner.Height <= outer.Y + outer.Height + slack;

    public static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0f;
    }

    public static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }
}
