using Pyramid.Engine.Core;
using Pyramid.Engine.UI;

namespace Pyramid.Game.Frontend;

/// <summary>
/// The scrolling row of level cards: the scroll bar's value slides the row so the card at that place sits in
/// the middle, a card that takes the focus brings the bar (and so the row) to itself, and a locked card shows
/// its lock and a greyed picture. Focus starts on the furthest card the player may play.
/// </summary>
public class CardRow : Behaviour
{
    public ScrollBar? scrollBar;

    /// <summary>The row that slides; its cards sit at <see cref="cardPitch"/> apart from its left edge.</summary>
    public UIRect? content;

    public Button[] cards = [];

    /// <summary>Canvas units from one card's centre to the next.</summary>
    public float cardPitch = 300f;

    public Color lockedTint = new(0.35f, 0.33f, 0.3f, 1f);

    /// <summary>
    /// The scroll value at which each card sits in the middle, rising from 0 to 1; empty spaces them evenly.
    /// The scene puts the first six in the carousel's bands, so the card the carousel grows is the focused one.
    /// </summary>
    public float[] stops = [];

    private float target = -1f;
    private Button? lastFocus;
    private bool focusedOnce;

    protected override void Update()
    {
        var focus = UINavigator.For(World).Focus;
        if (!focusedOnce)
        {
            focusedOnce = true;
            focus.Focused = LastPlayable();
        }

        var focused = focus.Focused;
        if (focused != lastFocus)
        {
            lastFocus = focused;
            var index = Array.IndexOf(cards, focused);
            if (index >= 0 && cards.Length > 1)
            {
                target = StopOf(index);
            }
        }

        var bar = scrollBar!;
        if (target >= 0f)
        {
            var next = bar.Value + ((target - bar.Value) * 0.25f);
            bar.Value = MathF.Abs(target - next) < 0.002f ? target : next;
            if (bar.Value == target)
            {
                target = -1f;
            }
        }

        // The row's left edge moves so the place the bar points at is the middle of the view.
        var along = PlaceOf(bar.Value) * cardPitch;
        var row = content!;
        var width = cards.Length * cardPitch;
        var left = -along - (cardPitch / 2f);
        row.offsetMin = new System.Numerics.Vector2(left, row.offsetMin.Y);
        row.offsetMax = new System.Numerics.Vector2(left + width, row.offsetMax.Y);

        for (var i = 0; i < cards.Length; i++)
        {
            ShowLock(cards[i]);
        }
    }

    private float StopOf(int index) => stops.Length == cards.Length ? stops[index] : index / (float)(cards.Length - 1);

    // The card place (0 the first, fractions between) that a scroll value centres, between the stops.
    private float PlaceOf(float value)
    {
        if (cards.Length < 2)
        {
            return 0f;
        }

        if (value <= StopOf(0))
        {
            return 0f;
        }

        for (var i = 1; i < cards.Length; i++)
        {
            var from = StopOf(i - 1);
            var to = StopOf(i);
            if (value <= to)
            {
                return to > from ? i - 1 + ((value - from) / (to - from)) : i;
            }
        }

        return cards.Length - 1;
    }

    private Button? LastPlayable()
    {
        for (var i = cards.Length - 1; i >= 0; i--)
        {
            if (cards[i].interactable)
            {
                return cards[i];
            }
        }

        return cards.Length > 0 ? cards[0] : null;
    }

    private void ShowLock(Button card)
    {
        var locked = !card.interactable;
        var lockIcon = card.Transform.Find("Lock");
        if (lockIcon is not null && lockIcon.GameObject.ActiveSelf != locked)
        {
            lockIcon.GameObject.SetActive(locked);
        }

        var picture = card.Transform.Find("Thumbnail")?.GameObject.GetComponent<Image>();
        if (picture is not null)
        {
            var tint = locked ? lockedTint : Color.White;
            if (picture.color != tint)
            {
                picture.color = tint;
            }
        }
    }
}
