namespace Spindrift.Game;

/// <summary>
/// A volume the course file places: a respawn volume ("cp"), a direction volume ("Wrongway"), a
/// hazard, a jump, a time checkpoint ("Timer") or a police spawn point. For now it only marks the
/// place; the track's rules give each kind its behaviour.
/// </summary>
public sealed class CourseVolume : Behaviour
{
    /// <summary>What the volume is (one of the <see cref="CourseVolumeKind"/> names, or a hazard's kind).</summary>
    public string kind = "";
    /// <summary>Its number within its list in the course file, from 0.</summary>
    public int index;
    /// <summary>Distance along the course's centre line from the start line.</summary>
    public float along;
    public float radius;
}

/// <summary>The object names of the placed volumes, as the game's rules look them up.</summary>
public static class CourseVolumeKind
{
    public const string Respawn = "cp";
    public const string Direction = "Wrongway";
    public const string Hazard = "Hazard";
    public const string Jump = "Jump";
    public const string TimeCheckpoint = "Timer";
    public const string PoliceSpawn = "PoliceSpawn";
}

/// <summary>Hazard kinds a course file may name.</summary>
public static class HazardKinds
{
    /// <summary>Water a boat cannot survive: the boat is put back at the last respawn volume.</summary>
    public const string Death = "death";
    /// <summary>A train crossing a bridge over the channel.</summary>
    public const string Train = "train";
    /// <summary>A floating log.</summary>
    public const string Log = "log";

    public static readonly string[] All = [Death, Train, Log];
}
