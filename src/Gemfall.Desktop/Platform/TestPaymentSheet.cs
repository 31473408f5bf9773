/*
 * Builds the test purchase dialog as a node tree on a canvas of its own and reports the player's
 * choice through two callbacks. Open creates everything in one call, using Box for placed
 * rectangles, Text for labels that fill their box and Button for the two choices. Pressing a
 * button only runs its callback, so the caller must keep the returned sheet and call Close on it.
 * Its sorting order of 10,000 also puts it above the simulated ads, whose canvas uses 1000.
 */
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Desktop.Platform;

/// <summary>
/// The test store's payment sheet: a shaded overlay above everything, headed "TEST STORE", that names the product and
/// its price, says no money moves, and offers Pay and Cancel. It takes every tap while open, so nothing behind it
/// can be pressed meanwhile, and it survives a scene switch until answered.
/// </summary>
public sealed class TestPaymentSheet : Behaviour
{
    public const string RootName = "TestPaymentSheet";
    public const string Heading = "TEST STORE";
    public const string Notice = "Test payment: no money moves.";

    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 10_000;

    private static readonly Color Shade = new(0f, 0f, 0f, 0.7f);
    private static readonly Color Panel = Color.FromHex("#2B1B55");
    private static readonly Color Rim = Color.FromHex("#7B5CD6");
    private static readonly Color Stripe = Color.FromHex("#F7D94C");
    private static readonly Color StripeText = Color.FromHex("#1B1036");
    private static readonly Color PayColour = Color.FromHex("#FF9A24");
    private static readonly Color CancelColour = Color.FromHex("#4A73E8");

    public static TestPaymentSheet Open(World world, Product product, Action pay, Action cancel)
    {
        // Checked before the first node is made, so a null product leaves no half-built sheet in
        // the world.
        ArgumentNullException.ThrowIfNull(product);
        var root = new Node(world, RootName);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        world.Scenes.DontDestroyOnLoad(root);
        var sheet = root.AddComponent<TestPaymentSheet>();

        // Added before the panel, since later children are drawn on top; stretched, it covers the
        // whole canvas.
        var shade = new Node(world, "Shade", root) { stretch = true };
        shade.AddComponent<Image>().color = Shade;

        // The rim is 12 units larger than the inner panel each way, which shows as a 6-unit
        // border.
        Node rim = Box(root, "Panel", new Vector2(600f, 560f), Vector2.Zero, Rim);
        Node panel = Box(rim, "Inner", new Vector2(588f, 548f), Vector2.Zero, Panel);
        // Centred at y = 232 and 84 high, the stripe reaches 274, exactly the top of the 548-unit
        // panel.
        Node stripe = Box(panel, "Banner", new Vector2(588f, 84f), new Vector2(0f, 232f), Stripe);
        Text(stripe, "Heading", Heading, 44f, bold: true).color = StripeText;

        Text(Box(panel, "Product", new Vector2(540f, 60f), new Vector2(0f, 130f), null), "Text", product.localizedTitle, 38f, bold: true);
        Text(Box(panel, "Price", new Vector2(540f, 60f), new Vector2(0f, 64f), null), "Text", product.localizedPriceString, 44f, bold: true);
        Text(Box(panel, "Notice", new Vector2(540f, 80f), new Vector2(0f, -20f), null), "Text", Notice, 28f).color = Color.FromHex("#D8CCF5");

        // The buttons are 220 wide and centred 130 either side of the middle, which leaves 40
        // units between them.
        Button("PayBtn", panel, "Pay", new Vector2(130f, -180f), PayColour, pay);
        Button("CancelBtn", panel, "Cancel", new Vector2(-130f, -180f), CancelColour, cancel);
        return sheet;
    }

    /// <summary>Removes the sheet at the end of the frame.</summary>
    public void Close() => Node.Destroy(node);

    /// <summary>
    /// With a null colour the box gets no image and only gives its text a place and a size.
    /// </summary>
    private static Node Box(Node parent, string name, Vector2 size, Vector2 position, Color? colour)
    {
        var n = new Node(parent.world, name, parent) { size = size };
        n.localPosition = new Vector3(position, 0f);
        if (colour is { } c)
        {
            var img = n.AddComponent<Image>();
            img.color = c;
        }
        return n;
    }

    private static Label Text(Node parent, string name, string text, float size, bool bold = false)
    {
        var n = new Node(parent.world, name, parent) { stretch = true };
        var label = n.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.bold = bold;
        // Product titles come from outside this class, so a "<" in one must show as written and
        // not be read as markup.
        label.richText = false;
        return label;
    }

    private static void Button(string name, Node parent, string caption, Vector2 position, Color colour, Action onClick)
    {
        Node n = Box(parent, name, new Vector2(220f, 96f), position, colour);
        n.AddComponent<Button>().onClick.AddListener(onClick);
        Text(n, "Label", caption, 38f, bold: true);
    }
}
