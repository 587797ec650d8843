namespace Tovrin.Platform;

/// <summary>A control that raises <see cref="onClick"/> when clicked (pressed and released over it without a drag)
/// while interactable. It is hit through the graphics of its object and children, so only while it is active and
/// drawn at a scale above 0.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public EventList onClick = new();

    public EventList OnClick => onClick;

    public void OnPointerClick(PointerEventData data) => Click();

    /// <summary>Clicks from code: raises <see cref="onClick"/> when the button is active and interactable, as a tap
    /// would. (<c>onClick.Invoke()</c> raises it unconditionally.)</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }
}
