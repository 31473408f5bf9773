using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// A list, and with <see cref="SetUpForScreenCount"/> a carousel: released drags snap to the nearest card and the
/// content glides there by the scroll view's elasticity, on real time (a paused level under the client does not stop it).
/// </summary>
public sealed class ListBox : Behaviour
{
    public Node? listItemsHolder;
    public Node? header;
    public Node? footer;
    public float[] points = [];
    public int screens = 1;
    public float stepSize;
    public ScrollView? scroll;
    public bool LerpH;
    public bool LerpV;
    public float targetH;
    public float targetV;
    public bool snapInH = true;
    public bool snapInV = true;
    public int currentIndex;

    /// <summary>The glide stops this close to its target.</summary>
    public const float Arrived = 0.01f;

    protected override void Awake()
    {
        scroll ??= node.GetComponent<ScrollView>();
        listItemsHolder ??= scroll?.content;
        if (scroll is { } s)
        {
            s.onBeginDrag.AddListener(_ => OnDrag());
            s.onDrag.AddListener(_ => OnDrag());
            s.onEndDrag.AddListener(_ => DragEnd());
        }
    }

    /// <summary>Snap positions for <paramref name="n"/> cards: 0 for the first, 1 for the last, evenly between; one card sits at 0.</summary>
    public static float[] PointsFor(int n, out float step)
    {
        step = n > 1 ? 1f / (n - 1) : 0f;
        if (n <= 0) return [];
        var p = new float[n];
        for (int i = 0; i < n; i++) p[i] = i * step;
        if (n > 1) p[n - 1] = 1f;
        return p;
    }

    /// <summary>Index of the point nearest to <paramref name="position"/>; a tie goes to the lower index; -1 with no points.</summary>
    public static int NearestPoint(float[] points, float position)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            float d = MathF.Abs(points[i] - position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    public void SetUpForScreenCount(int n)
    {
        LerpH = true;
        screens = n;
        scroll ??= node.GetComponent<ScrollView>();
        if (scroll != null) scroll.inertia = false;
        points = PointsFor(n, out stepSize);
        if (currentIndex >= points.Length) currentIndex = Math.Max(0, points.Length - 1);
        if (points.Length > 0 && targetH > 1f) targetH = points[currentIndex];
    }

    public void ClearList()
    {
        if (listItemsHolder is null) return;
        var children = listItemsHolder.Children.ToList();
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (header != null && i == 0 && c == header) continue;
            if (footer != null && i == children.Count - 1 && c == footer) continue;
            // Switched off at once, so the layout and the next fill do not see it while it waits for the end of the frame.
            c.SetActive(false);
            Node.Destroy(c);
        }
    }

    public void AddItem(Node item)
    {
        if (listItemsHolder is null) return;
        item.SetParent(listItemsHolder);
        item.SetAsLastSibling();
        header?.SetAsFirstSibling();
        footer?.SetAsLastSibling();
    }

    public Node? GetItem(int index) =>
        listItemsHolder is { } h && index >= 0 && index < h.childCount ? h.GetChild(index) : null;

    public Node? GetItem() => listItemsHolder;

    public Node? Header => header;

    public void OnDrag()
    {
        LerpH = false;
        LerpV = false;
    }

    public void DragEnd()
    {
        if (scroll is null || points.Length == 0) return;
        if (scroll.horizontal && snapInH)
        {
            currentIndex = NearestPoint(points, scroll.horizontalNormalizedPosition);
            targetH = points[currentIndex];
            Tell(currentIndex);
            LerpH = true;
        }
        if (scroll.vertical && snapInV)
        {
            targetV = points[NearestPoint(points, scroll.verticalNormalizedPosition)];
            LerpV = true;
        }
    }

    public void next()
    {
        if (currentIndex >= points.Length - 1) return;
        currentIndex++;
        targetH = points[currentIndex];
        LerpH = true;
        Tell(currentIndex);
    }

    public void back()
    {
        if (currentIndex <= 0 || points.Length == 0) return;
        currentIndex--;
        targetH = points[currentIndex];
        LerpH = true;
        Tell(currentIndex);
    }

    public void ManualDrag(int index)
    {
        if (index < 0 || index >= points.Length) return;
        targetH = points[index];
        LerpH = true;
    }

    public void DidSelectItem() => Log.Info("List item selected");

    private void Tell(int index) => node.parent?.GetComponentInParent<IListBoxListener>()?.ScrollViewDidFinishScrollingOnIndex(index);

    protected override void Update()
    {
        if (scroll is null || (!LerpH && !LerpV)) return;
        float t = Math.Clamp(scroll.elasticity * 50f * Time.unscaledDeltaTime, 0f, 1f);
        if (LerpH)
        {
            float pos = Lerp(scroll.horizontalNormalizedPosition, targetH, t);
            // Close enough: the glide ends on the card itself, not a few pixels short of it.
            if (MathF.Abs(pos - targetH) <= Arrived) { pos = targetH; LerpH = false; }
            scroll.horizontalNormalizedPosition = pos;
        }
        if (LerpV)
        {
            float pos = Lerp(scroll.verticalNormalizedPosition, targetV, t);
            if (MathF.Abs(pos - targetV) <= Arrived) { pos = targetV; LerpV = false; }
            scroll.verticalNormalizedPosition = pos;
        }
    }

    private static float Lerp(float a, float b, float t) => float.IsFinite(a) ? a + (b - a) * t : b;
}
