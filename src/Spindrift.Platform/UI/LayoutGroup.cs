namespace Spindrift.Platform;

public enum LayoutAxis { Row, Column }

/// <summary>
/// Lays its active children out in a row (left to right) or a column (top to bottom), centred
/// on the group, with a gap between them. Each child keeps its own size and its offset across
/// the axis; hidden children take no room. It arranges when built and again after every frame,
/// so children that appear or disappear close the gap at once.
/// </summary>
public sealed class LayoutGroup : Behaviour
{
    public LayoutAxis axis = LayoutAxis.Column;
    public float spacing = 12;

    public override void Awake() => Arrange();
    public override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var t = transform;
        int n = t.childCount;
        float total = 0;
        int shown = 0;
        for (int i = 0; i < n; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf || c.gameObject.GetComponent<RectTransform>() is not { } rt) continue;
            total += axis == LayoutAxis.Row ? rt.sizeDelta.X : rt.sizeDelta.Y;
            shown++;
        }
        if (shown == 0) return;
        total += spacing * (shown - 1);
        float at = -total / 2;
        for (int i = 0; i < n; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf || c.gameObject.GetComponent<RectTransform>() is not { } rt) continue;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            if (axis == LayoutAxis.Row)
            {
                rt.anchoredPosition = new Vector2(at + rt.sizeDelta.X / 2, rt.anchoredPosition.Y);
                at += rt.sizeDelta.X + spacing;
            }
            else
            {
                rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -(at + rt.sizeDelta.Y / 2));
                at += rt.sizeDelta.Y + spacing;
            }
        }
    }
}
