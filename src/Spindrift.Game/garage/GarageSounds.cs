namespace Spindrift.Game;

/// <summary>
/// The garage's one-shot sounds, played on the garage's own sound source by every part of it
/// (the design notes call them ButtonSound, backButtonSound, purchaseButtonSound,
/// upgradeButtonSound, equipButtonSound and raceButtonSound).
/// </summary>
public sealed class GarageSounds
{
    /// <summary>Browsing, view switches, opening a paint panel.</summary>
    public AudioClip? Click;
    /// <summary>A refused purchase, closing a paint panel.</summary>
    public AudioClip? Refusal;
    /// <summary>A vehicle or a colour bought.</summary>
    public AudioClip? Purchase;
    /// <summary>A speed level bought.</summary>
    public AudioClip? Upgrade;
    /// <summary>A colour chosen in a paint panel.</summary>
    public AudioClip? Equip;
    /// <summary>A race launched.</summary>
    public AudioClip? Race;
}
