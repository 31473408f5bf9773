using System.Numerics;
using System.Text;
using System.Text.Json;
using Gemfall.Engine;

namespace Gemfall.Desktop.Scripting;

/// <summary>
/// Writes what is on screen as JSON: every active node, canvases first in the order they are drawn and then
/// the world, with its path of names (what <c>tap</c> takes), its rect in window pixels (x, y of the top left,
/// width, height; a world node without a picture is a point), whether a tap at its centre would reach it
/// (<c>interactable</c>: it handles the pointer and nothing above it catches the tap first) and a label's text.
/// </summary>
public static class NodeDump
{
    public static void Write(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, ToJson(world), new UTF8Encoding(false));
    }

    public static string ToJson(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("window");
            w.WriteNumber("width", world.ScreenWidth);
            w.WriteNumber("height", world.ScreenHeight);
            w.WriteEndObject();
            w.WriteStartArray("nodes");
            // The order canvases are drawn in: by sorting order, then the order they were made.
            var canvases = world.CanvasList.Where(c => c.isActiveAndEnabled).Select((c, i) => (c, i))
                .OrderBy(x => x.c.sortingOrder).ThenBy(x => x.i).Select(x => x.c).ToList();
            foreach (var c in canvases) Ui(w, world, c, c.node, c.node.name);
            foreach (var root in world.RootNodes)
                if (root.GetComponent<Canvas>() == null) World(w, world, root, root.name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Ui(Utf8JsonWriter w, World world, Canvas canvas, Node n, string path)
    {
        if (!n.activeInHierarchy || n.IsDestroyed) return;
        // A nested canvas is listed in its own turn.
        if (!ReferenceEquals(n, canvas.node) && n.GetComponent<Canvas>() != null) return;
        var (min, size) = UiRect.Rect(n);
        var topLeft = canvas.CanvasToScreen(new Vector2(min.X, min.Y + size.Y));
        float s = canvas.Scale;
        var rect = new Vector4(topLeft.X, topLeft.Y, MathF.Abs(size.X) * s, MathF.Abs(size.Y) * s);
        Entry(w, path, rect, Reachable(world, n, rect), n.GetComponent<Label>()?.text);
        foreach (var child in n.Children) Ui(w, world, canvas, child, path + "/" + child.name);
    }

    private static void World(Utf8JsonWriter w, World world, Node n, string path)
    {
        if (!n.activeInHierarchy || n.IsDestroyed) return;
        if (n.GetComponent<Canvas>() != null) return;
        var cam = world.MainCamera;
        Vector4 rect;
        var p = n.position;
        if (cam == null) rect = new Vector4(p.X, p.Y, 0f, 0f);
        else
        {
            float ppu = world.ScreenHeight / (cam.orthographicSize * 2f);
            var centre = cam.WorldToScreenPoint(new Vector2(p.X, p.Y));
            if (n.GetComponent<SpriteRenderer>() is { enabled: true, sprite: { } sprite } sr)
            {
                var size = sr.drawSize != Vector2.Zero ? sr.drawSize : sprite.WorldSize;
                var scale = n.lossyScale;
                float wpx = MathF.Abs(size.X * scale.X) * ppu, hpx = MathF.Abs(size.Y * scale.Y) * ppu;
                rect = new Vector4(centre.X - wpx * sprite.pivot.X, centre.Y - hpx * (1f - sprite.pivot.Y), wpx, hpx);
            }
            else rect = new Vector4(centre.X, centre.Y, 0f, 0f);
        }
        Entry(w, path, rect, false, n.GetComponent<Label>()?.text);
        foreach (var child in n.Children) World(w, world, child, path + "/" + child.name);
    }

    // A tap at the centre reaches this node's own pointer handler: the node handles the pointer, is not switched
    // off, and the hit test there (the topmost node that catches it) leads to that same handler.
    private static bool Reachable(World world, Node n, Vector4 rect)
    {
        var handler = OwnHandler(n);
        if (handler == null) return false;
        var hit = world.UiEvents.HitTest(new Vector2(rect.X + rect.Z / 2f, rect.Y + rect.W / 2f), out _);
        return hit != null && ReferenceEquals(HandlerOf(hit), handler);
    }

    private static IPointerHandler? OwnHandler(Node n)
    {
        foreach (var b in n.Behaviours)
        {
            if (b is not IPointerHandler h || !b.enabled || b.IsDestroyed) continue;
            if (b is Button { interactable: false }) return null;
            return h;
        }
        return null;
    }

    private static IPointerHandler? HandlerOf(Node hit)
    {
        for (var n = hit; n != null; n = n.parent)
            foreach (var b in n.Behaviours)
                if (b is IPointerHandler h && b.enabled && !b.IsDestroyed) return h;
        return null;
    }

    private static void Entry(Utf8JsonWriter w, string path, Vector4 rect, bool interactable, string? text)
    {
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteStartArray("rect");
        w.WriteNumberValue(MathF.Round(rect.X, 1));
        w.WriteNumberValue(MathF.Round(rect.Y, 1));
        w.WriteNumberValue(MathF.Round(rect.Z, 1));
        w.WriteNumberValue(MathF.Round(rect.W, 1));
        w.WriteEndArray();
        w.WriteBoolean("interactable", interactable);
        if (text != null) w.WriteString("text", text);
        w.WriteEndObject();
    }
}
