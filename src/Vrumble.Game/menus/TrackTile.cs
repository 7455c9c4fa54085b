using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Desktop manners of a carousel tile: a glow while the pointer is over it, and a click on a tile
/// beside the selected one scrolls the carousel to it (only the selected tile's button plays).
/// </summary>
public class TrackTile : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public TrackScrollController? carousel;
    /// <summary>Place in the carousel, from 0.</summary>
    public int index;
    /// <summary>Shown while the pointer is over the tile.</summary>
    public GameObject? hover;

    protected override void OnDisable() => hover?.SetActive(false);

    public void OnPointerEnter(PointerEventData eventData) => hover?.SetActive(true);

    public void OnPointerExit(PointerEventData eventData) => hover?.SetActive(false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (carousel is null || eventData.button != PointerEventData.InputButton.Left) return;
        int steps = index - carousel.GetActiveTrack();
        if (steps != 0) carousel.Scroll(steps);
    }
}

/// <summary>
/// The carousel's tile template and its looks. A tile is 380 × 240 reference pixels: the track
/// picture on a white card, the price badge in its lower right corner, the cup or lock in the upper
/// right corner, a yellow frame and a play badge for the selected tile.
/// </summary>
public static class TrackTileTemplate
{
    public static readonly Vector2 Size = new(380, 240);

    /// <summary>The template "Track"; the carousel renames each copy "Track{n}".</summary>
    public static Prefab Create()
    {
        var looks = CreateLooks();
        var ui = "Sprites/UI/";
        var frame = Resources.Load<Sprite>(ui + "TrackSelected");
        var card = Resources.Load<Sprite>(ui + "TrackMask");
        var priceTag = Resources.Load<Sprite>(ui + "PriceTag");
        var play = Resources.Load<Sprite>(ui + "Play");

        return new Prefab("Track", () =>
        {
            var tile = new GameObject("Track", ui: true);
            var rect = (RectTransform)tile.transform;
            rect.anchorMin = rect.anchorMax = new Vector2(0, 0.5f);
            rect.sizeDelta = Size;

            // A white rim around the card, so that hovering never looks like the yellow selection.
            var hover = Child(tile, "Hover", new Vector2(360, 220) + new Vector2(26, 26));
            var glow = hover.AddComponent<Image>();
            glow.sprite = card;
            glow.color = Palette.TileGlow;
            glow.raycastTarget = false;
            hover.SetActive(false);

            var selected = Child(tile, "TrackSelected", Size);
            var outline = selected.AddComponent<Image>();
            outline.sprite = frame;
            outline.raycastTarget = false;

            var maskObject = Child(tile, "TrackMask", new Vector2(360, 220));
            var mask = maskObject.AddComponent<Image>();
            mask.sprite = card;
            // The picture has the card's rounded corners already; a clip here would only nest inside the carousel's.

            var pictureObject = Child(maskObject, "TrackImage", new Vector2(360, 220));
            var picture = pictureObject.AddComponent<Image>();

            var cost = Child(maskObject, "TrackCost", new Vector2(140, 52));
            var costRect = (RectTransform)cost.transform;
            // In the sky's corner, away from the lock: the car on the road below stays in sight.
            costRect.anchorMin = costRect.anchorMax = new Vector2(0, 1);
            costRect.pivot = new Vector2(0, 1);
            costRect.anchoredPosition = new Vector2(12, -12);
            var tag = cost.AddComponent<Image>();
            tag.sprite = priceTag;
            tag.raycastTarget = false;
            var costTextObject = Child(cost, "TrackCostText", new Vector2(88, 52));
            var costTextRect = (RectTransform)costTextObject.transform;
            costTextRect.anchorMin = costTextRect.anchorMax = new Vector2(1, 0.5f);
            costTextRect.pivot = new Vector2(1, 0.5f);
            costTextRect.anchoredPosition = new Vector2(-8, 1);
            var costText = costTextObject.AddComponent<Text>();
            costText.fontSize = 34;
            costText.fontStyle = FontStyle.Bold;
            costText.color = Palette.Ink;
            costText.alignment = TextAnchor.MiddleCenter;
            costText.horizontalOverflow = HorizontalWrapMode.Overflow;
            costText.raycastTarget = false;

            var status = Child(tile, "TrackStatus", new Vector2(88, 88));
            ((RectTransform)status.transform).anchoredPosition = new Vector2(166, 98);
            status.AddComponent<Image>().raycastTarget = false;
            status.SetActive(false);

            var badge = Child(tile, "PlayBadge", new Vector2(92, 92));
            ((RectTransform)badge.transform).anchoredPosition = new Vector2(0, -118);
            var badgeImage = badge.AddComponent<Image>();
            badgeImage.sprite = play;
            badgeImage.raycastTarget = false;
            badge.SetActive(false);

            var button = tile.AddComponent<Button>();
            button.targetGraphic = picture;
            button.interactable = false;
            var colors = ColorBlock.defaultColorBlock;
            colors.highlightedColor = Color.white;
            colors.selectedColor = Color.white;
            colors.pressedColor = Palette.TilePressed;
            // Tiles beside the selected one take their look from the animator, not from the disabled tint.
            colors.disabledColor = Color.white;
            button.colors = colors;
            button.onClick.AddListener(() => tile.GetComponent<TrackTile>()?.carousel?.PlaySelected());

            var animator = tile.AddComponent<Animator>();
            animator.updateMode = AnimatorUpdateMode.UnscaledTime;
            animator.controller = looks;

            tile.AddComponent<DragAndDrop>();
            tile.AddComponent<TrackTile>().hover = hover;
            return tile;
        });
    }

    /// <summary>
    /// "Idle": small and dimmed. "Selected": full size with the yellow frame. "Playable": the same
    /// with the play badge popping in, then "PlayableLoop" where badge and frame breathe.
    /// </summary>
    public static AnimatorController CreateLooks()
    {
        const string picture = "TrackMask/TrackImage";
        var idle = AnimationClip.Build(0.16f, name: "TrackIdle")
            .Scale("", Interpolation.EaseInOut, (0f, 0.94f), (0.16f, 0.8f))
            .Alpha("TrackSelected", (0f, 0.5f), (0.16f, 0f))
            .Color(picture, (0f, Color.white), (0.16f, Palette.TileDimmed))
            .Active("PlayBadge", (0f, false));
        var selected = AnimationClip.Build(0.2f, name: "TrackSelected")
            .Scale("", Interpolation.EaseInOut, (0f, 0.84f), (0.2f, 1f))
            .Alpha("TrackSelected", (0f, 0.3f), (0.2f, 1f))
            .Color(picture, (0f, Palette.TileDimmed), (0.12f, Color.white))
            .Active("PlayBadge", (0f, false));
        var playable = AnimationClip.Build(0.24f, name: "TrackPlayable")
            .Scale("", Interpolation.EaseInOut, (0f, 0.84f), (0.2f, 1f))
            .Alpha("TrackSelected", (0f, 0.3f), (0.2f, 1f))
            .Color(picture, (0f, Palette.TileDimmed), (0.12f, Color.white))
            .Active("PlayBadge", (0f, true))
            .Scale("PlayBadge", Interpolation.EaseInOut, (0f, 0.2f), (0.18f, 1.12f), (0.24f, 1f));
        var breathing = AnimationClip.Build(1.4f, loop: true, name: "TrackPlayableLoop")
            .Scale("", (0f, 1f))
            .Alpha("TrackSelected", Interpolation.EaseInOut, (0f, 1f), (0.7f, 0.7f), (1.4f, 1f))
            .Color(picture, (0f, Color.white))
            .Active("PlayBadge", (0f, true))
            .Scale("PlayBadge", Interpolation.EaseInOut, (0f, 1f), (0.7f, 1.08f), (1.4f, 1f));

        var c = new AnimatorController("TrackTile");
        c.AddBool("isSelected");
        c.AddBool("isPlayable");
        var sIdle = c.AddState("Idle", idle);
        var sSelected = c.AddState("Selected", selected);
        var sPlayable = c.AddState("Playable", playable);
        var sLoop = c.AddState("PlayableLoop", breathing);

        c.AddTransition(sIdle, sPlayable).When("isSelected").When("isPlayable");
        c.AddTransition(sIdle, sSelected).When("isSelected");
        c.AddTransition(sSelected, sIdle).When("isSelected", false);
        c.AddTransition(sSelected, sPlayable).When("isPlayable");
        foreach (var s in new[] { sPlayable, sLoop })
        {
            c.AddTransition(s, sIdle).When("isSelected", false);
            c.AddTransition(s, sSelected).When("isPlayable", false);
        }
        c.AddTransition(sPlayable, sLoop).ExitTime(1f);
        return c;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 size)
    {
        var go = new GameObject(name, parent.transform, ui: true);
        ((RectTransform)go.transform).sizeDelta = size;
        return go;
    }
}
