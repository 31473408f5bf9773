using Gemfall.Game.Presentation.Ui;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Presentation.Art;

namespace Gemfall.Game.Meta;

/// <summary>
/// A short note over everything on screen ("Your lives are full"): it pops in, holds and fades by itself, on
/// real time so it also goes while the game stands still. A tap that changes nothing still gets an answer.
/// </summary>
public sealed class MenuToast : Behaviour
{
    /// <summary>The note's node name on the menu layer.</summary>
    public const string NodeName = "Toast";

    public const float Seconds = 1.6f;

    private float _age;

    /// <summary>Shows <paramref name="text"/> on the menu layer, replacing a note still showing.</summary>
    public static Node? Show(string text)
    {
        if (!World.HasCurrent)
        {
            return null;
        }

        World world = World.Current;
        Canvas? layer = null;
        foreach (Canvas c in world.CanvasList)
        {
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.node.name == Menus.GlobalCanvas && (layer is null || c.sortingOrder > layer.sortingOrder))
            {
                layer = c;
            }
        }

        if (layer is null)
        {
            Log.Info(text);
            return null;
        }

        foreach (Node old in layer.node.Children.Where(n => n.name == NodeName && !n.IsDestroyed).ToList())
        {
            Node.Destroy(old);
        }

        Node toast = UiBuild.Node(layer.node, NodeName, new Vector2(560f, 110f), new Vector2(0f, -380f));
        UiBuild.Image(toast, MenuPictures.Panel);
        Node words = UiBuild.Stretched(toast, "Text");
        Label label = UiBuild.Label(words, text, 38f, bold: true, outline: Palette.TitleOutline, outlineWidth: 3f);
        label.wrap = false;
        label.bestFit = true;
        toast.AddComponent<MenuToast>();
        return toast;
    }

    protected override void Update()
    {
        _age += Time.unscaledDeltaTime;
        float pop = Math.Clamp(_age / 0.15f, 0f, 1f);
        float k = 0.7f + 0.3f * (1f - (1f - pop) * (1f - pop)) + 0.06f * MathF.Sin(pop * MathF.PI);
        node.localScale = new Vector2(k, k);
        float alpha = _age < Seconds - 0.35f ? 1f : Math.Clamp((Seconds - _age) / 0.35f, 0f, 1f);
        if (node.GetComponent<Image>() is { } back)
        {
            back.color = back.color.WithAlpha(alpha);
        }

        if (node.Find("Text")?.GetComponent<Label>() is { } text)
        {
            text.color = text.color.WithAlpha(alpha);
        }

        if (_age >= Seconds)
        {
            Node.Destroy(node);
        }
    }
}
