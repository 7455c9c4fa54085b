using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The first menu: the overlay the race scene shows in menu mode. The idle cars drive on the right half
/// of the road (the menu moves them to x = 2), so the menu's column sits on the left: the logo, the two
/// mode cards, play and the garage; the star balance in the top corner; the loading overlay on top.
/// </summary>
public static class FirstMenuBuilder
{
    /// <summary>Horizontal middle of the menu's column, canvas pixels.</summary>
    public const float ColumnX = -500f;

    /// <summary>Fills the race scene's <paramref name="firstMenu"/> slot (a root interface object, off until menu mode).</summary>
    public static void Build(GameController race, GameObject firstMenu)
    {
        firstMenu.AddComponent<Canvas>().sortingOrder = 20;
        var menu = firstMenu.AddComponent<FirstMenuController>();
        menu.services = race.services;
        menu._defaultMoreGameAndroid = GameSettings.Get("storeLink");

        // The race's own counters and pause button have no place over the idle road.
        if (race.starsCounterGameObject != null) menu.hideUIWhenInMenu.Add(race.starsCounterGameObject);
        if (race.PauseButton != null) menu.hideUIWhenInMenu.Add(race.PauseButton.gameObject);
        if (race.trackLifeTimer != null) menu.hideUIWhenInMenu.Add(race.trackLifeTimer);

        var idle = firstMenu.AddComponent<CarAtFirstMenu>();
        idle.playerA = race.PlayerA;
        idle.playerB = race.PlayerB;

        var sidebar = UiKit.Ui(firstMenu, "MenuPanel", new Vector2(920, Graphics.ReferenceHeight), new Vector2(-Graphics.ReferenceWidth * 0.5f + 460, 0));
        var shade = sidebar.AddComponent<Image>();
        shade.color = Palette.Sidebar;
        shade.raycastTarget = false;

        UiKit.Picture(firstMenu, "Logo", new Vector2(720, 208), new Vector2(ColumnX, 360), UiKit.Sprites + "Logo");

        BuildModeCards(firstMenu, menu);

        var play = MenuButton(firstMenu, "PlayButton", "", new Vector2(560, 150), new Vector2(ColumnX, -150), "PlayText", "Play", 56, out var playText);
        UiKit.Icon(play, "Sprites/UI/Play", new Vector2(-200, 0), 88);
        GlobalController.current?.SetText(playText, "PlayButton");
        ((RectTransform)playText.transform).anchoredPosition = new Vector2(40, 2);
        play.GetComponent<Button>()!.onClick.AddListener(menu.ClickPlay);
        KeyHint(play, "Enter");

        var garage = MenuButton(firstMenu, "GarageButton", "Blue", new Vector2(420, 116), new Vector2(ColumnX, -320), "GarageText", "Garage", 48, out var garageText);
        menu.garage = garageText;
        UiKit.Icon(garage, "Sprites/UI/Garage", new Vector2(-140, 0), 76);
        ((RectTransform)garageText.transform).anchoredPosition = new Vector2(36, 2);
        garage.GetComponent<Button>()!.onClick.AddListener(menu.OpenGarage);

        var stars = StarCounter(firstMenu);
        menu.visibleUIWhenInMenu.Add(stars);

        BuildBanner(firstMenu, menu);

        // Switched on with the menu only: a race has its own in the pause window.
        var settings = SettingsPanelBuilder.Build();
        settings.gameObject.name = "FirstMenuSettingsCanvas";
        settings.gameObject.SetActive(false);
        menu.visibleUIWhenInMenu.Add(settings.gameObject);
        var settingsButton = SettingsPanelBuilder.BuildOpenButton(firstMenu.transform, settings, new Vector2(-860, -460), 104);
        var holder = firstMenu.AddComponent<UIHolder>();
        holder.sideKeysToScreen = true; // Left and Right choose the mode
        holder.Add(menu.singleButton!.gameObject);
        holder.Add(menu.multiButton!.gameObject);
        holder.Add(play);
        holder.Add(garage);
        holder.Add(settingsButton.gameObject);
        menu.FirstMenuUIHolder = holder;
        // What start-up has to tell the player comes over everything else, once.
        var notice = StartupNoticeBuilder.Build();
        menu.startupNotice = notice;
        // Closed, the gear must not keep Return: Return plays again.
        settings.onClosed = () => EventSystem.current?.SetSelectedGameObject(null);

        menu.loadCanvas = LoadingOverlay.Build(firstMenu.transform);
    }

    private static void BuildModeCards(GameObject menuRoot, FirstMenuController menu)
    {
        var single = ModeCard(menuRoot, "SingleButton", "Sprites/UI/SinglePlayer", ColumnX - 205, "1 Player", out var singleText);
        var multi = ModeCard(menuRoot, "MultiButton", "Sprites/UI/MultiPlayer", ColumnX + 205, "2 Players", out var multiText);
        menu.Single = singleText;
        menu.Multi = multiText;
        menu.singleButton = single;
        menu.multiButton = multi;
        single.onClick.AddListener(() => Choose(menu, 0));
        multi.onClick.AddListener(() => Choose(menu, 1));
        KeyHint(single.gameObject, "←");
        KeyHint(multi.gameObject, "→");
    }

    private static void Choose(FirstMenuController menu, int mode)
    {
        if (mode == 0) menu.clickSingle();
        else menu.clickMulti();
        // A mode card must not keep Return for itself: Return plays.
        EventSystem.current?.SetSelectedGameObject(null);
        menu.services.sound.PlaySound("carScrolling01");
    }

    private static Button ModeCard(GameObject parent, string name, string icon, float x, string caption, out Text text)
    {
        var card = UiKit.Ui(parent, name, new Vector2(380, 170), new Vector2(x, 110));
        var image = UiKit.Sliced(card.AddComponent<Image>(), UiKit.Sprites + "PanelSmall", 34);
        var button = card.AddComponent<Button>();
        button.targetGraphic = image;

        // A yellow rim and a check mark on the chosen card.
        var chosen = UiKit.Ui(card, "Chosen", new Vector2(396, 186), Vector2.Zero);
        var rim = UiKit.Sliced(chosen.AddComponent<Image>(), UiKit.Sprites + "TrackSelected", 40);
        rim.color = Palette.Yellow;
        rim.raycastTarget = false;
        UiKit.Picture(chosen, "Checkmark", new Vector2(56, 56), new Vector2(160, 62), UiKit.Sprites + "Checkmark");
        chosen.SetActive(false);

        UiKit.Icon(card, icon, new Vector2(0, 26), 96);

        text = UiKit.Label(card, "Text", new Vector2(360, 60), new Vector2(0, -48), 44, caption, Palette.Ink);
        return button;
    }

    private static GameObject StarCounter(GameObject parent)
    {
        var counter = UiKit.Picture(parent, "StarsCounter", new Vector2(260, 78), new Vector2(790, 476), UiKit.Sprites + "StarCounter").gameObject;
        var number = UiKit.Label(counter, "StarsNumberText", new Vector2(170, 78), new Vector2(36, 1), 44, "0", Color.white);
        number.gameObject.AddComponent<MenuStarsCounter>();
        return counter;
    }

    // The maker's other games; the cross-promotion shows it when it has something to show.
    private static void BuildBanner(GameObject parent, FirstMenuController menu)
    {
        var banner = UiKit.Ui(parent, "MoreGameBanner", new Vector2(360, 200), new Vector2(740, -400));
        var image = banner.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>("Sprites/Ads/MoreGames");
        image.preserveAspect = true;
        var button = banner.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(menu.clickBanner);
        menu.banner = image;
        menu.moreGame = UiKit.Label(banner, "MoreGameText", new Vector2(360, 50), new Vector2(0, 124), 36, "New games", Color.white);
        menu._moreGameParts.Add(banner);
    }

    // ---------------- composite widgets, shared with the main menu ----------------

    /// <summary>A kit button ("" green, "Blue", "Orange") with hover and pressed pictures and a white caption.</summary>
    internal static GameObject MenuButton(GameObject parent, string name, string kit, Vector2 size, Vector2 position,
        string textName, string caption, int fontSize, out Text text)
    {
        var go = UiKit.Ui(parent, name, size, position);
        UiKit.SpriteButton(go, kit, hoverWhenSelected: false);
        text = UiKit.Label(go, textName, new Vector2(size.X - 40, size.Y - 20), new Vector2(0, 2), fontSize, caption, Color.white);
        return go;
    }

    /// <summary>The key that works the control, in a small badge at its lower right corner.</summary>
    internal static void KeyHint(GameObject control, string key)
    {
        var size = ((RectTransform)control.transform).sizeDelta;
        float w = key.Length > 1 ? 26f + 17f * key.Length : 44f;
        var badge = UiKit.Ui(control, "KeyHint", new Vector2(w, 38), new Vector2(size.X * 0.5f - w * 0.5f - 6f, -size.Y * 0.5f + 4f));
        var plate = UiKit.Sliced(badge.AddComponent<Image>(), UiKit.Sprites + "PanelSmall", 34, 3f);
        plate.color = Palette.KeyPlate;
        plate.raycastTarget = false;
        UiKit.Label(badge, "Key", new Vector2(w, 38), Vector2.Zero, 22, key, Color.white, style: FontStyle.Normal);
    }
}
