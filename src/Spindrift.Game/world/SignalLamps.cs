namespace Spindrift.Game;

/// <summary>
/// A signal tower's lamps (once <c>changeSkull</c>): shows three objects one second each in turn.
/// At exactly 1, 2 or 3 the frame changes nothing.
/// </summary>
public class SignalLamps : Behaviour
{
    public float timer;
    public GameObject? lamp1, lamp2, lamp3;

    public override void Start()
    {
        lamp1?.SetActive(false);
        lamp2?.SetActive(false);
        lamp3?.SetActive(false);
    }

    public override void Update()
    {
        timer += Time.deltaTime;
        if (timer > 0f && timer < 1f) Show(lamp1);
        else if (timer > 1f && timer < 2f) Show(lamp2);
        else if (timer > 2f && timer < 3f) Show(lamp3);
        else if (timer > 3f) timer = 0f;
    }

    private void Show(GameObject? which)
    {
        lamp1?.SetActive(ReferenceEquals(which, lamp1));
        lamp2?.SetActive(ReferenceEquals(which, lamp2));
        lamp3?.SetActive(ReferenceEquals(which, lamp3));
    }
}
