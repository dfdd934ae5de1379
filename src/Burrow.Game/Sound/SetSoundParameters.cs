/*
 * Looks up one setting by its index, optionally plays that setting's emitter, then sends it the
 * listed values. A bad index, an empty slot or a missing emitter logs an error and changes
 * nothing.
 */
namespace Burrow.Game.Sound;

/// <summary>Numbered sets of parameter values for emitters, applied (and optionally played) by animation events.</summary>
public sealed class SetSoundParameters : Component
{
    public sealed class ParameterSetting
    {
        public AudioEventEmitter? emitter;
        public Parameter[] parameterList = [];
        public bool playSound;

        public struct Parameter
        {
            public string name;
            public float value;
        }
    }

    public ParameterSetting[] parameterSettings = [];

    public void ApplyParameters(int index)
    {
        // As unsigned, a negative index becomes huge and fails the same test as one past the end;
        // a null slot is refused too.
        if ((uint)index >= (uint)parameterSettings.Length || parameterSettings[index] is not { } s)
        {
            Log.Error("SetSoundParameters: no parameter setting " + index.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " (there are " + parameterSettings.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", this);
            return;
        }
        if (s.emitter == null)
        {
            Log.Error("SetSoundParameters: setting " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " has no emitter", this);
            return;
        }
        // Play comes before the values, so they are sent to an emitter already told to start.
        if (s.playSound) s.emitter!.Play();
        // Entries without a name are skipped. If a name occurs twice, the later value is sent
        // last.
        for (int i = 0; i < s.parameterList.Length; i++)
            if (!string.IsNullOrEmpty(s.parameterList[i].name)) s.emitter!.SetParameter(s.parameterList[i].name, s.parameterList[i].value);
    }
}
