using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>The start-up notice's window on its own canvas above the first menu and its settings, hidden until there is news.</summary>
public static class StartupNoticeBuilder
{
    public static StartupNotice Build(int sortingOrder = 40)
    {
        var root = new GameObject(StartupNotice.ObjectName, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.enabled = false;
        var notice = root.AddComponent<StartupNotice>();
        notice.canvas = canvas;

        // The shade takes every tap beside the window: the menu behind waits for OK.
        UiKit.Shade(root).AddComponent<Button>().transition = Selectable.Transition.None;

        var panel = UiKit.Ui(root, "Panel", new Vector2(1360, 800), Vector2.Zero);
        UiKit.Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 40);

        notice.title = UiKit.FittedLabel(panel, "Title", new Vector2(1200, 90), new Vector2(0, 325), 56, "");
        notice.body = UiKit.Label(panel, "Text", new Vector2(1220, 440), new Vector2(0, 50), 36, "",
            alignment: TextAnchor.MiddleCenter, overflow: HorizontalWrapMode.Wrap, style: FontStyle.Normal);
        notice.folder = UiKit.FittedLabel(panel, "Folder", new Vector2(1220, 50), new Vector2(0, -205), 26, "");
        notice.folder.fontStyle = FontStyle.Normal;
        notice.folder.color = Palette.FinePrint;

        var ok = UiKit.Ui(panel, "OKButton", new Vector2(360, 120), new Vector2(0, -300));
        var button = UiKit.SpriteButton(ok, "");
        button.onClick.AddListener(notice.Close);
        UiKit.Label(ok, "Text", new Vector2(320, 100), new Vector2(0, 3), 52, "OK", Color.white);
        notice.okButton = button;
        return notice;
    }
}
