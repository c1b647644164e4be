/*
 * Mirrors the state of the player and the game controller into the HUD's widgets by polling. Awake
 * resolves the widgets and hides the HUD canvas; Update then finds the controller, applies its
 * death fade and caption, finds the player, and only with a player goes on to health, flash,
 * prompt, items and tip. The fade and caption sit on a separate canvas, so they still show while
 * the HUD canvas is off for want of a player. Cached last-shown values decide whether a widget is
 * written, and FindPlayer resets them when the player goes.
 */
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;
using Pyramid.Engine.UI;
using Pyramid.Kit.Control;
using Pyramid.Kit.Interaction;

namespace Pyramid.Kit.UI;

/// <summary>
/// The level HUD, on the root of the "KitHUD" prefab: the health bar, the interaction prompt, the carried
/// items, a red flash when hurt and the fade of a death. Its canvas sorts below the level's own canvases,
/// so the hint and message panels stay on top; widgets change only when what they show does.
/// </summary>
public sealed class KitHud : Behaviour
{
    /// <summary>Seconds the red flash of a hit takes to fade.</summary>
    public float hurtFlashSeconds = 0.45f;

    public Color healthColor = new(0.78f, 0.16f, 0.1f, 0.95f);

    public Color lowHealthColor = new(0.95f, 0.35f, 0.1f, 1f);

    private GameObject? hud;
    private Image? healthFill;
    private GameObject? prompt;
    private Text? promptText;
    /// <summary>
    /// Runs parallel to slotTexts: index i in both is the same slot, so the two must grow together.
    /// </summary>
    private readonly List<GameObject> slots = [];
    private readonly List<Text> slotTexts = [];
    private Image? fade;
    private Text? deathText;
    private GameObject? tip;
    private float tipUntil = float.NegativeInfinity;
    private bool tipStarted;
    private Image? hurtFlash;
    private GameController? controller;
    private PlayerCharacter? player;
    private PlayerInteractor? interactor;
    private Inventory? inventory;
    /// <summary>
    /// Far enough below zero that the first search passes the ten-frame wait even at frame 0.
    /// </summary>
    private long lastSearchFrame = -100;
    /// <summary>
    /// -1 stands for nothing shown yet; it differs from the 0 used for a missing inventory, so the
    /// first pass still clears the slots.
    /// </summary>
    private int shownInventoryVersion = -1;
    private string shownPrompt = "";
    /// <summary>
    /// Negative means no reading yet, which keeps a newly found player's first health value from
    /// counting as a hit.
    /// </summary>
    private float lastHealth = -1f;
    private float hurtTime = float.NegativeInfinity;

    /// <summary>The prompt on screen now; empty when hidden.</summary>
    public string ShownPrompt => prompt?.ActiveSelf == true ? shownPrompt : "";

    /// <summary>The carried items' names on screen now, in slot order.</summary>
    public IEnumerable<string> ShownItems
    {
        get
        {
            for (var i = 0; i < slots.Count; i++)
            {
                if (slots[i].ActiveSelf)
                {
                    yield return slotTexts[i].text;
                }
            }
        }
    }

    public float ShownHealth => healthFill?.fillAmount ?? 0f;

    public float ShownFade => fade?.color.A ?? 0f;

    protected override void Awake()
    {
        // Require throws on a missing part, so the null-forgiving uses of these fields later rely
        // on Awake having finished.
        hud = PrefabParts.Require(GameObject, "HudCanvas");
        healthFill = PrefabParts.Require<Image>(hud, "Health/Fill");
        prompt = PrefabParts.Require(hud, "Prompt");
        promptText = PrefabParts.Require<Text>(prompt, "Label");

        // The interactor puts the prompt together in the player's language already.
        promptText.localize = false;
        var items = PrefabParts.Require(hud, "Items");
        foreach (var child in items.Transform.Children)
        {
            // Children without a text are skipped and never become slots; inactive texts count,
            // since the prefab may keep them switched off.
            var text = child.GameObject.GetComponentInChildren<Text>(includeInactive: true);
            if (text is not null)
            {
                slots.Add(child.GameObject);
                slotTexts.Add(text);
                child.GameObject.SetActive(false);
            }
        }

        hurtFlash = PrefabParts.Require<Image>(hud, "HurtFlash");
        fade = PrefabParts.Require<Image>(GameObject, "FadeCanvas/Fade");
        deathText = PrefabParts.Require<Text>(GameObject, "FadeCanvas/Died");
        tip = PrefabParts.Require(hud, "ControlsTip");
        tip.SetActive(false);
        prompt.SetActive(false);
        hud.SetActive(false);
    }

    protected override void Update()
    {
        controller ??= GetComponentInParent<GameController>() ?? Find(GameController.InstanceName)?.GetComponent<GameController>();
        // A destroyed controller is dropped here and looked up again on the next update; for this
        // frame fade and caption fall to 0.
        if (controller is not null && controller.GameObject.IsDestroyed)
        {
            controller = null;
        }

        var alpha = controller?.FadeAlpha ?? 0f;
        if (fade!.color.A != alpha)
        {
            fade.color = fade.color.WithAlpha(alpha);
        }

        var caption = controller?.DeathCaptionAlpha ?? 0f;
        if (deathText!.color.A != caption)
        {
            deathText.color = deathText.color.WithAlpha(caption);
            // A caption above 0 can only have come from a controller, so it is not null here. The
            // text is compared by reference, which avoids rewriting the same string as the alpha
            // changes.
            if (caption > 0f && !ReferenceEquals(deathText.text, controller!.DeathCaption))
            {
                deathText.text = controller.DeathCaption;
            }
        }

        FindPlayer();
        var show = player is not null;
        if (hud!.ActiveSelf != show)
        {
            hud.SetActive(show);
        }

        if (player is null)
        {
            return;
        }

        var health = player.maxHealth > 0f ? MathUtil.Clamp01(player.Health / player.maxHealth) : 0f;
        if (health != lastHealth)
        {
            // Only a drop from a known value starts the flash: 100 to 60 of 100 goes from 1 to 0.6
            // and flashes, while healing or a first reading does not.
            if (lastHealth >= 0f && health < lastHealth)
            {
                hurtTime = Time.Time;
            }

            lastHealth = health;
            healthFill!.fillAmount = health;
            healthFill.color = health <= 0.3f ? lowHealthColor : healthColor;
        }

        // Fades linearly from 0.35 to 0: with 0.45 seconds set, 0.225 seconds after the hit gives
        // 0.175. With no hit yet, the infinite age clamps to 0.
        var flash = hurtFlashSeconds > 0f ? MathUtil.Clamp01(1f - ((Time.Time - hurtTime) / hurtFlashSeconds)) * 0.35f : 0f;
        if (hurtFlash!.color.A != flash)
        {
            hurtFlash.color = hurtFlash.color.WithAlpha(flash);
        }

        ShowPrompt(interactor?.PromptText ?? "");
        ShowItems();
        ShowTip();
    }

    // The first level's short line of controls, for its first minute of play.
    private void ShowTip()
    {
        // Decided once, on the first update that has a player; without a controller at that moment
        // the tip stays off for the life of this HUD. Pause and death hide it without moving its
        // end time.
        if (!tipStarted)
        {
            tipStarted = true;
            var seconds = controller?.controlsTipSeconds ?? 0f;
            tipUntil = seconds > 0f ? Time.Time + seconds : float.NegativeInfinity;
        }

        var visible = Time.Time < tipUntil && !PauseMenu.IsPaused(World) && !(controller?.IsHandlingDeath ?? false);
        if (tip!.ActiveSelf != visible)
        {
            tip.SetActive(visible);
        }
    }

    /// <summary>Whether the line of controls shows now.</summary>
    public bool TipShown => tip?.ActiveSelf == true;

    private void ShowPrompt(string text)
    {
        var visible = text.Length > 0 && !PauseMenu.IsPaused(World);
        // An equal text in a new string is merely written again. The label is set before the
        // prompt is activated, so an old text does not appear first.
        if (!ReferenceEquals(text, shownPrompt))
        {
            shownPrompt = text;
            promptText!.text = text;
        }

        if (prompt!.ActiveSelf != visible)
        {
            prompt.SetActive(visible);
        }
    }

    // The last slot when more is carried than there are slots; {0} is how many more.
    [Localized]
    private const string MoreItems = "+{0} more";

    private string Translate(string source) => World.GetService<ILocalization>()?.Translate(source) ?? source;

    private void ShowItems()
    {
        var version = inventory?.Version ?? 0;
        if (version == shownInventoryVersion)
        {
            return;
        }

        shownInventoryVersion = version;
        var count = inventory?.Items.Count ?? 0;
        for (var i = 0; i < slots.Count; i++)
        {
            var shown = i < count;
            if (shown)
            {
                // With 4 slots and 6 items, the first three show names and the last shows 6 - 4 +
                // 1 = 3 more, as it gives up its own item's name. With exactly 4 items all show
                // names.
                var last = i == slots.Count - 1 && count > slots.Count;
                slotTexts[i].text = last
                    ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Translate(MoreItems), count - slots.Count + 1)
                    : inventory!.Items[i].DisplayName;
                // The overflow text is already translated and filled in, so the widget must not
                // look it up; item names are left to the widget's own localization.
                slotTexts[i].localize = !last;
            }

            slots[i].SetActive(shown);
        }
    }

    private void FindPlayer()
    {
        // An inactive player counts as gone too. The components found on it are dropped with it,
        // so nothing reads from the old object.
        if (player is not null && (player.GameObject.IsDestroyed || !player.GameObject.ActiveInHierarchy))
        {
            player = null;
            interactor = null;
            inventory = null;
            shownInventoryVersion = -1;
            lastHealth = -1f;
        }

        // While there is no player the tag lookup runs at most once in ten frames; a found player
        // is kept without searching.
        if (player is null && World.Clock.FrameCount - lastSearchFrame >= 10)
        {
            lastSearchFrame = World.Clock.FrameCount;
            player = FindWithTag(KitNames.PlayerTag)?.GetComponent<PlayerCharacter>();
            interactor = player?.GetComponent<PlayerInteractor>();
            inventory = player?.GetComponent<Inventory>();
            lastHealth = -1f;
        }
    }
}
