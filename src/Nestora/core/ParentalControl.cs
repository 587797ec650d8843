using System.Collections;
using System.Globalization;
using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The ask-an-adult gate: two random numbers from 1 to 3, the adult taps the digit of their sum, and the
/// gated action runs only on the right answer. It closes itself 10 s after opening.</summary>
public class ParentalControl : Behaviour
{
    public const float CloseAfter = 10f;
    public const int Keys = 10;

    public GameObject Panel = null!;
    public RectTransform panelRectTransform = null!;
    public GameObject camera = null!;
    /// <summary>The answer label's parent, which the feedback scales or turns.</summary>
    public GameObject answerBox = null!;
    public Text? Q1, Q2, UserAnswer;
    /// <summary>The digit keys; the key at index i enters digit i.</summary>
    public Button[] AnsOp = Array.Empty<Button>();

    [NonCloned] public int CorrectAns;
    [NonCloned] public Action? CallBack;
    [NonCloned] public float timeElapsed;
    [NonCloned] private TimedSequence? closeTimer;
    [NonCloned] private Tween? feedback, slide;
    [NonCloned] private bool answering;
    [NonCloned] private string answer = "";

    /// <summary>The gate is showing (opening, waiting for an answer or giving feedback).</summary>
    public bool IsOpen => Panel.IsAlive() && Panel.ActiveInHierarchy;

    public void OpenParentalControl(Action? callBack)
    {
        if (camera.IsAlive()) camera.SetActive(true);
        if (closeTimer is not null) StopSequence(closeTimer);
        timeElapsed = 0f;
        CallBack = callBack;
        EventsManager.OpenUIScreen();
        answer = "";
        Show(UserAnswer, "");
        int a = Rng.RangeInclusive(1, 3), b = Rng.RangeInclusive(1, 3);
        Show(Q1, a.ToString(CultureInfo.InvariantCulture));
        Show(Q2, b.ToString(CultureInfo.InvariantCulture));
        CorrectAns = a + b;
        answering = false;
        feedback?.Kill();
        if (answerBox.IsAlive())
        {
            answerBox.Transform.LocalScale = Vector3.One;
            answerBox.Transform.LocalEulerAngles = Vector3.Zero;
        }
        if (Panel.IsAlive()) Panel.SetActive(true);
        for (int i = 0; i < AnsOp.Length; i++)
        {
            if (!AnsOp[i].IsAlive()) continue;
            int digit = i;
            AnsOp[i].onClick.RemoveAllListeners();
            AnsOp[i].onClick.AddListener(() => EnterDigit(digit));
        }
        if (panelRectTransform.IsAlive()) slide = panelRectTransform.OpenPanel(Vector2.Zero);
        SetKeysTappable(true);
        closeTimer = StartSequence(CloseTimer());
    }

    private IEnumerator CloseTimer()
    {
        while (true)
        {
            yield return null;
            timeElapsed += Time.DeltaTime;
            if (timeElapsed + 1e-5f >= CloseAfter) break;
        }
        timeElapsed = 0f;
        ClosePanel();
    }

    /// <summary>The key of digit <paramref name="digit"/>; ignored while the keys take no taps or an answer is being
    /// judged.</summary>
    public void EnterDigit(int digit)
    {
        if (!KeysTappable || answering || !IsOpen || digit is < 0 or > 9) return;
        answer += digit.ToString(CultureInfo.InvariantCulture);
        Show(UserAnswer, answer);
        var expected = CorrectAns.ToString(CultureInfo.InvariantCulture);
        if (answer.Length < expected.Length) return;
        answering = true;
        if (answer == expected) Correct();
        else Wrong();
    }

    public void Correct()
    {
        ClickSound();
        SetKeysTappable(false);
        var t = answerBox.IsAlive() ? answerBox.Transform : null;
        if (t is null) { AfterCorrect(); return; }
        Tweens.Kill(t);
        var s = Tweens.Sequence();
        s.Append(t.TweenScale(1.2f, 0.2f)).Append(t.TweenScale(1f, 0.2f)).OnComplete(AfterCorrect);
        feedback = s;
    }

    private void AfterCorrect()
    {
        ClosePanel();
        var action = CallBack;
        action?.Invoke();
        Analytics.LogEvent(GameEvents.Parents_popup_closed, ("result", "correct"));
    }

    public void Wrong()
    {
        ClickSound();
        SetKeysTappable(false);
        var t = answerBox.IsAlive() ? answerBox.Transform : null;
        if (t is null) { AfterWrong(); return; }
        Tweens.Kill(t);
        var s = Tweens.Sequence();
        for (int i = 0; i < 2; i++)
            s.Append(t.TweenLocalAngleZ(15f, 0.2f)).Append(t.TweenLocalAngleZ(0f, 0.2f));
        s.OnComplete(AfterWrong);
        feedback = s;
    }

    private void AfterWrong()
    {
        ClosePanel();
        Analytics.LogEvent(GameEvents.Parents_popup_closed, ("result", "wrong"));
    }

    /// <summary>Slides the panel 300 up and hides it with the gate's camera.</summary>
    public void ClosePanel()
    {
        if (!panelRectTransform.IsAlive()) { Hide(); return; }
        slide = panelRectTransform.ClosePanel(new Vector2(0, Extensions.PanelOffset), Hide);
    }

    private void Hide()
    {
        if (Panel.IsAlive()) Panel.SetActive(false);
        if (camera.IsAlive()) camera.SetActive(false);
    }

    /// <summary>Shows the bottom banner ad.</summary>
    public void showingBanner()
    {
        var services = ServiceManager.instance;
        if (services.IsAlive()) services!.adsManager.ShowBanner();
    }

    /// <summary>The gate's own animations end at their end values; the keys take taps again.</summary>
    protected override void OnDisable()
    {
        feedback?.Kill(true);
        slide?.Kill(true);
        SetKeysTappable(true);
        answering = false;
    }

    /// <summary>The digit keys take taps.</summary>
    public bool KeysTappable => tappable;

    [NonCloned] private bool tappable;

    private void SetKeysTappable(bool on)
    {
        tappable = on;
        foreach (var b in AnsOp) if (b.IsAlive()) b.interactable = on;
    }

    private static void Show(Text? label, string text)
    {
        if (label.IsAlive()) label!.Content = text;
    }

    private static void ClickSound()
    {
        var services = ServiceManager.instance;
        if (services.IsAlive()) services!.userInterfaceManager.ButtonClick();
    }
}
