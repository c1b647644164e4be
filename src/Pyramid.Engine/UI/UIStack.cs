using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;

namespace Pyramid.Engine.UI;

/// <summary>
/// Stacks the shown children anchored to its top left, one under another from where the first one starts,
/// so panels shown together never lie on each other and a panel whose text went leaves no gap. Children that
/// fit their text (<see cref="UIFitText"/>) take the height of what they show; with <see cref="fitHeight"/> the
/// stack itself ends below its last child. A foldable stack folds away all its panels at the press of the
/// hints action and shows only its key tab (the child named <see cref="foldKey"/>, always placed last).
/// </summary>
public sealed class UIStack : Behaviour
{
    public float spacing = 12f;

    /// <summary>Space below the last child when the stack fits its height.</summary>
    public float padding = 12f;

    public bool fitHeight;

    public bool foldable;

    public string foldKey = "HintKey";

    /// <summary>Width the stacked panels are given, canvas units; 0 leaves them as the scene sets them.</summary>
    public float width;

    /// <summary>
    /// Also stacks, after its own, the top-left panels of the scene's other canvases that have no stack of
    /// their own (a hint that lives with the objects it talks about), so one column holds every hint.
    /// </summary>
    public bool gather;

    public string hideText = "H  hide hints";

    public string showText = "H  show hints";

    private readonly List<UIRect> placed = [];
    // What the last layout of a world found: its canvases without a stack, and the stack that gathers them.
    private sealed class Gathering
    {
        public readonly List<GameObject> Loose = [];
        public UIStack? Gatherer;
    }
    private float? origin;

    public bool Folded { get; set; }

    /// <summary>
    /// Whether the stack keeps <paramref name="child"/> from view now: folded away, or, for a foldable column,
    /// while a menu, the pause or the console holds the keys, so no hint shows through or over them.
    /// </summary>
    public bool Hides(GameObject child) =>
        IsStacked(child) && ((foldable && World.Input.Blocked) || (Folded && child.Name != foldKey));

    protected internal override void Update()
    {
        if (foldable && !World.Input.Blocked && World.Input.WasPressed(InputAction.Hints))
        {
            ToggleFold();
        }
    }

    /// <summary>Folds the panels away, or back out (the hints key; the console can call it too).</summary>
    public void ToggleFold() => Folded = foldable && !Folded;

    /// <summary>Lays out every stack in the scene and the kept objects: inner stacks first, then the ones around them.</summary>
    public static void ApplyAll(World world, ITextMetrics metrics, Vector2 screenPixels)
    {
        var roots = world.ActiveScene.Roots;
        var state = StateOf(world);
        state.Loose.Clear();
        state.Gatherer = null;
        for (var i = 0; i < roots.Count; i++)
        {
            FindLooseCanvases(roots[i], state.Loose);
        }

        // Twice: an outer stack may give an inner one a new width, which changes how its text wraps.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < roots.Count; i++)
            {
                Apply(roots[i], metrics, screenPixels);
            }
        }
    }

    private static Gathering StateOf(World world)
    {
        var state = world.GetService<Gathering>();
        if (state is null)
        {
            state = new Gathering();
            world.AddService(state);
        }

        return state;
    }

    private static void FindLooseCanvases(GameObject node, List<GameObject> loose)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        if (node.GetComponent<Canvas>() is not null && node.GetComponent<UIStack>() is null)
        {
            loose.Add(node);
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindLooseCanvases(children[i].GameObject, loose);
        }
    }

    private static void Apply(GameObject node, ITextMetrics metrics, Vector2 screenPixels)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Apply(children[i].GameObject, metrics, screenPixels);
        }

        if (node.GetComponent<UIStack>() is { Enabled: true } stack && UILayout.TryGetScreenRect(node, screenPixels, out _))
        {
            stack.Arrange(metrics, screenPixels);
        }
    }

    private void Arrange(ITextMetrics metrics, Vector2 screenPixels)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>()!;
        UILayout.CanvasRect(canvas, screenPixels, out var scale);
        UILayout.TryGetScreenRect(GameObject, screenPixels, out var pixels);
        var stackWidth = pixels.Width / scale;

        placed.Clear();
        UIRect? key = null;
        var top = origin;
        Gather(GameObject, ref key, ref top);
        if (gather)
        {
            var state = StateOf(World);
            state.Gatherer = this;
            foreach (var loose in state.Loose)
            {
                UIRect? none = null;
                Gather(loose, ref none, ref top);
            }
        }

        // Where the column starts is read once: its panels move, the start does not.
        origin = top;
        if (top is null)
        {
            return;
        }

        var y = top.Value;
        var bottom = y;
        foreach (var rect in placed)
        {
            if (Folded)
            {
                continue;
            }

            if (width > 0f && rect.anchorMin.X == rect.anchorMax.X)
            {
                rect.offsetMax = new Vector2(rect.offsetMin.X + width, rect.offsetMax.Y);
            }

            var height = rect.offsetMax.Y - rect.offsetMin.Y;
            if (rect.GameObject.GetComponent<UIFitText>() is { } fit && rect.GameObject.GetComponentInChildren<Text>() is { } label)
            {
                height = Fitted(rect, fit, label, stackWidth, scale, metrics);
            }

            Place(rect, y, height);
            bottom = y + height;
            y += height + spacing;
        }

        if (key is not null)
        {
            var shown = placed.Count > 0;
            if (key.GameObject.ActiveSelf != shown)
            {
                key.GameObject.SetActive(shown);
            }

            if (key.GameObject.GetComponentInChildren<Text>() is { } keyText)
            {
                var wanted = Folded ? showText : hideText;
                if (!ReferenceEquals(keyText.text, wanted))
                {
                    keyText.text = wanted;
                }
            }

            var height = key.offsetMax.Y - key.offsetMin.Y;
            Place(key, placed.Count > 0 && !Folded ? y : top.Value, height);
            bottom = MathF.Max(bottom, key.offsetMax.Y);
        }

        if (fitHeight && GameObject.GetComponent<UIRect>() is { } own && own.anchorMin.Y == own.anchorMax.Y)
        {
            own.offsetMax = new Vector2(own.offsetMax.X, own.offsetMin.Y + bottom + padding);
        }
    }

    private void Gather(GameObject parent, ref UIRect? key, ref float? top)
    {
        var children = parent.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!IsStacked(child) || child.GetComponent<UIRect>() is not { } rect)
            {
                continue;
            }

            top = top is null ? rect.offsetMin.Y : MathF.Min(top.Value, rect.offsetMin.Y);
            if (child.Name == foldKey)
            {
                key = rect;
            }
            else if (child.ActiveSelf && Shows(child))
            {
                placed.Add(rect);
            }
        }
    }

    /// <summary>
    /// Whether a folded stack keeps <paramref name="node"/> from view: one of its own panels, or one it gathered
    /// from another canvas (as laid out by the last <see cref="ApplyAll"/>).
    /// </summary>
    public static bool IsFoldedAway(GameObject node)
    {
        var parent = node.Transform.Parent?.GameObject;
        if (parent is null)
        {
            return false;
        }

        if (parent.GetComponent<UIStack>() is { } own)
        {
            return own.Hides(node);
        }

        var state = node.World.GetService<Gathering>();
        return state?.Gatherer is { GameObject.IsDestroyed: false } g && state.Loose.Contains(parent) && g.Hides(node);
    }

    // The text's own rectangle keeps its insets; the panel grows or shrinks to hold the wrapped lines.
    private static float Fitted(UIRect panel, UIFitText fit, Text label, float stackWidth, float scale, ITextMetrics metrics)
    {
        var panelWidth = ((panel.anchorMax.X - panel.anchorMin.X) * stackWidth) + panel.offsetMax.X - panel.offsetMin.X;
        var textRect = label.GameObject == panel.GameObject ? null : label.GameObject.GetComponent<UIRect>();
        var insetTop = textRect?.offsetMin.Y ?? 0f;
        var insetBottom = -(textRect?.offsetMax.Y ?? 0f);
        var textWidth = panelWidth + (textRect is null ? 0f : textRect.offsetMax.X - textRect.offsetMin.X);
        var height = (label.Enabled && label.text.Length > 0 ? metrics.WrappedHeight(label, textWidth, scale) : 0f) + insetTop + insetBottom;
        return MathF.Max(fit.minHeight, MathF.Ceiling(height));
    }

    private static void Place(UIRect rect, float y, float height)
    {
        if (rect.offsetMin.Y != y || rect.offsetMax.Y != y + height)
        {
            rect.offsetMin = new Vector2(rect.offsetMin.X, y);
            rect.offsetMax = new Vector2(rect.offsetMax.X, y + height);
        }
    }

    // A panel shows when its background or its text does (a level may switch those instead of the object).
    private static bool Shows(GameObject child)
    {
        var image = child.GetComponent<Image>();
        var text = child.GetComponentInChildren<Text>();
        return (image is null && text is null) || image is { Enabled: true } || (text is { Enabled: true } && text.text.Length > 0);
    }

    private static bool IsStacked(GameObject child) =>
        child.GetComponent<UIRect>() is { } rect && rect.anchorMin.X == 0f && rect.anchorMin.Y == 0f && rect.anchorMax.Y == 0f;
}
