using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Shows a modal alert: a title, a message and two buttons, each with its callback.</summary>
public interface IAlertService
{
    void Show(string title, string message, string firstButton, Action? onFirst, string secondButton, Action? onSecond);
}

/// <summary>The app's alert service: the in-app <see cref="AlertDialog"/> unless replaced.</summary>
public static class Alerts
{
    static Alerts() => Statics.Register(() => Service = new InAppAlertService());

    public static IAlertService Service { get; set; } = new InAppAlertService();

    public static void Show(string title, string message, string firstButton, Action? onFirst, string secondButton, Action? onSecond) =>
        Service.Show(title, message, firstButton, onFirst, secondButton, onSecond);
}

public sealed class InAppAlertService : IAlertService
{
    public void Show(string title, string message, string firstButton, Action? onFirst, string secondButton, Action? onSecond) =>
        AlertDialog.Show(title, message, firstButton, onFirst, secondButton, onSecond);
}

/// <summary>An in-app modal alert: an overlay canvas above every other (sorting order <see cref="BaseSortingOrder"/> and
/// up) whose full-screen shade takes every hit, so nothing below it (UI or world) gets the pointer, with a panel holding
/// the title, the message and two buttons. A button closes the alert, then runs its callback; only the first choice
/// counts. The alert belongs to the scene that is active when it opens and goes with it.
/// Texts use the default font; the labels are shown as plain text.</summary>
public sealed class AlertDialog : Behaviour
{
    public const int BaseSortingOrder = 32000;
    private static readonly List<AlertDialog> open = new();
    static AlertDialog() => Statics.Register(() => open.Clear());

    public Text? title;
    public Text? message;
    public Button? firstButton;
    public Button? secondButton;

    private Action? onFirst, onSecond;
    private bool closed;

    /// <summary>The alerts open now, the newest last.</summary>
    public static IReadOnlyList<AlertDialog> Open
    {
        get
        {
            open.RemoveAll(a => !a.IsAlive() || a.closed);
            return open;
        }
    }

    public bool IsOpen => !closed && this.IsAlive();
    public string Title => title.IsAlive() ? title!.text : "";
    public string Message => message.IsAlive() ? message!.text : "";
    public string FirstLabel => LabelOf(firstButton);
    public string SecondLabel => LabelOf(secondButton);

    private static string LabelOf(Button? b)
    {
        var t = b.IsAlive() ? b!.GetComponentInChildren<Text>(true) : null;
        return t is null ? "" : t.text;
    }

    /// <summary>Builds and shows an alert; returns its component.</summary>
    public static AlertDialog Show(string title, string message, string firstButton, Action? onFirst, string secondButton, Action? onSecond)
    {
        var root = new GameObject("Alert Dialog", true);
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = 0.5f;
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = BaseSortingOrder + Open.Count;
        var dialog = root.AddComponent<AlertDialog>();
        dialog.onFirst = onFirst;
        dialog.onSecond = onSecond;

        var shade = Child<Image>("Shade", root.Transform);
        shade.RectTransform.Stretch();
        shade.color = new Color(0, 0, 0, 0.55f);

        var panel = Child<Image>("Panel", root.Transform);
        panel.RectTransform.SizeDelta = new Vector2(960, 540);
        panel.color = new Color(1, 0.98f, 0.94f, 1);

        dialog.title = Label("Title", panel.Transform, title, 52, new Vector2(880, 90), new Vector2(0, 190));
        dialog.message = Label("Message", panel.Transform, message, 38, new Vector2(860, 230), new Vector2(0, 20));
        dialog.firstButton = MakeButton("First", panel.Transform, firstButton, new Vector2(-220, -180), new Color(0.33f, 0.62f, 0.36f, 1));
        dialog.secondButton = MakeButton("Second", panel.Transform, secondButton, new Vector2(220, -180), new Color(0.55f, 0.57f, 0.62f, 1));
        dialog.firstButton.onClick.AddListener(() => dialog.Choose(0));
        dialog.secondButton.onClick.AddListener(() => dialog.Choose(1));
        open.Add(dialog);
        return dialog;
    }

    /// <summary>Closes the alert and runs the callback of button 0 or 1 (as a tap on it would).</summary>
    public void Choose(int button)
    {
        if (closed || !this.IsAlive()) return;
        closed = true;
        open.Remove(this);
        var action = button == 0 ? onFirst : onSecond;
        onFirst = onSecond = null;
        GameObject.SetActive(false);
        Destroy(GameObject);
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"Alert callback failed: {e}"); }
    }

    protected internal override void OnDestroy()
    {
        closed = true;
        open.Remove(this);
    }

    private static T Child<T>(string name, Transform parent) where T : Component, new()
    {
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    private static Text Label(string name, Transform parent, string content, float size, Vector2 box, Vector2 at)
    {
        var t = Child<Text>(name, parent);
        t.RectTransform.SizeDelta = box;
        t.RectTransform.AnchoredPosition = at;
        t.supportRichText = false;
        t.text = content ?? "";
        t.fontSize = size;
        t.color = new Color(0.16f, 0.16f, 0.2f, 1);
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    private static Button MakeButton(string name, Transform parent, string label, Vector2 at, Color colour)
    {
        var image = Child<Image>(name, parent);
        image.RectTransform.SizeDelta = new Vector2(360, 110);
        image.RectTransform.AnchoredPosition = at;
        image.color = colour;
        var button = image.GameObject.AddComponent<Button>();
        var text = Label("Label", image.Transform, label, 40, new Vector2(340, 100), Vector2.Zero);
        text.color = Color.White;
        return button;
    }
}
