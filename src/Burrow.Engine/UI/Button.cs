namespace Burrow.Engine;

/// <summary>
/// A pressable element. A click is a press and a release over this button by the same pointer, while the button is
/// active, enabled and interactable; then <see cref="onClick"/> runs its scene bindings and its listeners.
/// Sliding out and releasing elsewhere does not click. While pressed and under the pointer it shows the pressed tint.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData data) => Press();

    /// <summary>Submit from the keyboard or a remote on the selected button.</summary>
    public virtual void OnSubmit() => Press();

    private void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        (onClick ??= new()).Invoke(this);
    }
}
