namespace Spindrift.Game;

/// <summary>
/// The "+10 s" a time checkpoint gives, shown where it was taken: a sign that rises over the boat that
/// took it, keeping with it, and fades away. It lives beside the gate, not on it, because the gate
/// switches itself off on a pickup.
/// </summary>
public sealed class TimeBonusPopup : Behaviour
{
    /// <summary>The sign (set by the scene); hidden between pickups.</summary>
    public BillboardSprite? sign;
    public float seconds = 1.6f;
    /// <summary>How far the sign rises while it shows, in world units.</summary>
    public float rise = 1.5f;

    private float _age = -1f;
    private Vector3 _from;
    private Transform? _over;

    /// <summary>Whether the sign is showing now.</summary>
    public bool Showing => _age >= 0f;

    public override void Start()
    {
        if (sign != null && _age < 0f) sign.enabled = false;
    }

    /// <summary>Shows the sign rising from <paramref name="at"/>; over <paramref name="over"/> as it moves on, when given.</summary>
    public void Show(Vector3 at, Transform? over = null)
    {
        _over = over;
        _from = over != null ? at - over.position : at;
        _age = 0f;
        transform.position = at;
        if (sign == null) return;
        sign.enabled = true;
        sign.color = Color.white;
    }

    public override void Update()
    {
        if (_age < 0f || sign == null) return;
        _age += Time.deltaTime;
        if (_age >= seconds)
        {
            _age = -1f;
            sign.enabled = false;
            return;
        }
        float k = _age / seconds;
        var from = _over != null && !_over.gameObject.IsDestroyed ? _over.position + _from : _from;
        transform.position = from + new Vector3(0f, rise * k, 0f);
        sign.color = new Color(1f, 1f, 1f, 1f - k * k);
    }
}
