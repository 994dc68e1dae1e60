namespace Spindrift.Game;

/// <summary>
/// One close-up of the garage (the trim or the body): where the camera glides to, what it looks
/// at, and where that goal itself slides while the close-up lasts.
/// </summary>
public sealed record CloseUpView(GameObject? Goal, GameObject? LookAt, GameObject? SlideTo)
{
    public static readonly CloseUpView None = new(null, null, null);
}
