using System.Text;

namespace Spindrift.Game;

/// <summary>
/// A hint that names keys, written from the player's own bindings: in <see cref="template"/>,
/// <c>{Action}</c> becomes the action's keys ("Up/W") and <c>{pad:Action}</c> its first gamepad
/// input ("Right trigger"); an action with nothing bound reads "unbound". The text is written again
/// whenever the bindings change, so a remap shows at once.
/// </summary>
public sealed class BindingHint : Behaviour
{
    public Text? label;
    public string template = "";

    private int _shownVersion = -1;
    private ActionMap? _map;

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    private void Refresh()
    {
        _map ??= GameSettings.For(Engine.Require()).Controls;
        if (label == null || _map.Version == _shownVersion) return;
        _shownVersion = _map.Version;
        label.text = Format(template, _map);
    }

    /// <summary>The template with every placeholder replaced from <paramref name="map"/>; an unknown placeholder stays as written.</summary>
    public static string Format(string template, ActionMap map)
    {
        var sb = new StringBuilder(template.Length + 32);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            string name = template.Substring(open + 1, close - open - 1);
            bool pad = name.StartsWith("pad:", StringComparison.Ordinal);
            if (pad) name = name[4..];
            if (name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(name, false, out GameAction action) && action is >= 0 and < GameAction.Count)
                sb.Append(pad ? PadOf(map, action) : KeysOf(map, action));
            else
                sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>The action's keys joined by "/", or "unbound".</summary>
    public static string KeysOf(ActionMap map, GameAction action)
    {
        var sb = new StringBuilder();
        for (int s = 0; s < ActionMap.Slots; s++)
        {
            var b = map.Get(action, s);
            if (!b.IsKeyboard) continue;
            if (sb.Length > 0) sb.Append('/');
            sb.Append(b.DisplayName);
        }
        return sb.Length > 0 ? sb.ToString() : "unbound";
    }

    /// <summary>The action's first gamepad input, or "unbound".</summary>
    public static string PadOf(ActionMap map, GameAction action)
    {
        for (int s = 0; s < ActionMap.Slots; s++)
        {
            var b = map.Get(action, s);
            if (b.IsGamepad) return b.DisplayName;
        }
        return "unbound";
    }
}
