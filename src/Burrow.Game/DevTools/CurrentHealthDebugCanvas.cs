using System.Globalization;

namespace Burrow.Game.DevTools;

/// <summary>Shows the current health while a developer switches the object on; off in every shipped scene.</summary>
public sealed class CurrentHealthDebugCanvas : Component
{
    public Text? textField;

    private float _shown = float.NaN;

    protected override void OnCreate() => gameObject.SetActive(false);

    protected override void OnFrame()
    {
        if (textField == null) return;
        float h = MathF.Round(HealthManager.GetHealth(), 2, MidpointRounding.ToEven);
        if (h == _shown) return;
        _shown = h;
        textField!.text = h.ToString(CultureInfo.InvariantCulture);
    }
}
