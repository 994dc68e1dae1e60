/*
 * Adds up frame time and maps it to one of three one-second windows, each frame switching on that
 * window's object and hiding the others.
 */
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>Shows three objects one second each in turn. At exactly 1, 2 or 3 the frame changes nothing.</summary>
public class changeSkull : Behaviour
{
    public float timer;
    public GameObject? gun1, gun2, gun3;

    public override void Start()
    {
        gun1?.SetActive(false);
        gun2?.SetActive(false);
        gun3?.SetActive(false);
    }

    public override void Update()
    {
        timer += Time.deltaTime;
        // Past 3 the timer only restarts, so gun3 stays up until the next frame shows gun1.
        if (timer > 0f && timer < 1f) Show(gun1);
        else if (timer > 1f && timer < 2f) Show(gun2);
        else if (timer > 2f && timer < 3f) Show(gun3);
        else if (timer > 3f) timer = 0f;
    }

    private void Show(GameObject? which)
    {
        gun1?.SetActive(ReferenceEquals(which, gun1));
        gun2?.SetActive(ReferenceEquals(which, gun2));
        gun3?.SetActive(ReferenceEquals(which, gun3));
    }
}
