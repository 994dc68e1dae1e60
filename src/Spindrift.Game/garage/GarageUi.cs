using System.Globalization;

namespace Spindrift.Game;

/// <summary>The small show/hide helpers the garage's parts share; every one tolerates missing pieces.</summary>
internal static class GarageUi
{
    public static T? At<T>(T?[]? array, int i) where T : class => array != null && i >= 0 && i < array.Length ? array[i] : null;

    public static void SetAllActive(GameObject?[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(active);
    }

    public static void SetAllEnabled<T>(T?[] items, bool on) where T : Behaviour
    {
        for (int i = 0; i < items.Length; i++) if (items[i] != null) items[i]!.enabled = on;
    }

    public static void SetEnabled(Behaviour? b, bool on)
    {
        if (b != null) b.enabled = on;
    }

    public static void Show(Text? label, IntLabel shown, int value)
    {
        if (label != null && shown.Changed(value)) label.text = shown.Text;
    }
}

/// <summary>An integer shown as text, rebuilt only when the value changes (the garage's labels update every frame).</summary>
internal sealed class IntLabel
{
    private int _value;
    private bool _set;
    public string Text { get; private set; } = "";

    public bool Changed(int value)
    {
        if (_set && value == _value) return false;
        _set = true;
        _value = value;
        Text = value.ToString(CultureInfo.InvariantCulture);
        return true;
    }
}
