namespace Spindrift.Game;

public enum ReplayCameraMode { Chase, TV, Orbit, Count }

/// <summary>
/// The replay viewer's camera: behind any boat (chase), on one of the TV cameras beside the course
/// that cuts to the next one as the leader comes by, or orbiting a boat at the viewer's will.
/// </summary>
public sealed class ReplayCameraRig : Behaviour
{
    public ReplayPlayer? player;
    public Camera? view;
    /// <summary>Where the TV cameras stand, beside the course in driving order.</summary>
    public Vector3[] tvSpots = [];
    /// <summary>The ground's height under a point, so the orbit never goes below the land.</summary>
    public Func<float, float, float>? groundHeight;

    public ReplayCameraMode mode = ReplayCameraMode.Chase;
    /// <summary>The boat the chase and the orbit follow.</summary>
    public int target;

    public const float ChaseBack = 9f, ChaseUp = 3.6f;
    public const float OrbitMin = 6f, OrbitMax = 120f;
    /// <summary>A TV camera holds until another is this much nearer the leader.</summary>
    public const float CutRatio = 0.7f;
    private const float ChaseFov = 62f;

    private int _tv = -1;
    private float _yaw = 30f, _pitch = 22f, _distance = 22f;
    private Vector3 _chasePos;
    private bool _placed;
    private int _jumps = -1;
    private ReplayCameraMode _lastMode = ReplayCameraMode.Count;

    /// <summary>The TV camera in use (−1 when not on the TV cameras).</summary>
    public int CurrentTv => mode == ReplayCameraMode.TV ? _tv : -1;
    /// <summary>The boat the camera looks at.</summary>
    public int Watched => mode == ReplayCameraMode.TV && player != null ? player.Leader : target;

    public void NextMode() => mode = (ReplayCameraMode)(((int)mode + 1) % (int)ReplayCameraMode.Count);

    public void NextBoat(int step = 1)
    {
        int n = player?.replay?.RacerCount ?? 0;
        if (n == 0) return;
        target = ((target + step) % n + n) % n;
        _placed = false;
    }

    /// <summary>Turns the orbit: degrees round and up, and a zoom factor (1: none).</summary>
    public void Orbit(float yaw, float pitch, float zoom)
    {
        _yaw += yaw;
        _pitch = Math.Clamp(_pitch + pitch, 5f, 80f);
        _distance = Math.Clamp(_distance * zoom, OrbitMin, OrbitMax);
    }

    public override void LateUpdate()
    {
        var r = player?.replay;
        if (r == null || view == null || r.RacerCount == 0) return;
        target = Math.Clamp(target, 0, r.RacerCount - 1);
        if (player!.Jumps != _jumps || mode != _lastMode) { _placed = false; _jumps = player.Jumps; _lastMode = mode; }
        float t = player.CurrentTime;
        var cam = view.transform;
        switch (mode)
        {
            case ReplayCameraMode.Chase:
                if (!r.Sample(t, target, out var p, out var q)) return;
                var fwd = Vector3.Transform(Vector3.UnitZ, q);
                fwd.Y = 0;
                fwd = fwd.LengthSquared() > 1e-4f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
                var want = p - fwd * ChaseBack + Vector3.UnitY * ChaseUp;
                float k = 1f - MathF.Exp(-8f * Time.unscaledDeltaTime);
                _chasePos = _placed && Vector3.DistanceSquared(_chasePos, want) < 900f ? Vector3.Lerp(_chasePos, want, k) : want;
                _placed = true;
                view.fieldOfView = ChaseFov;
                cam.position = _chasePos;
                cam.LookAt(p + Vector3.UnitY * 1.2f + fwd * 4f);
                break;
            case ReplayCameraMode.TV:
                int leader = player.Leader;
                if (!r.Sample(t, leader, out var lp, out _) || tvSpots.Length == 0) return;
                PickTv(lp);
                var spot = tvSpots[_tv];
                float d = Vector3.Distance(spot, lp);
                // A long lens on a far boat, a wide one close by.
                view.fieldOfView = Math.Clamp(MathF.Atan2(14f, MathF.Max(d, 1f)) * 2f * 180f / MathF.PI, 12f, 60f);
                cam.position = spot;
                cam.LookAt(lp + Vector3.UnitY * 0.8f);
                break;
            case ReplayCameraMode.Orbit:
                if (!r.Sample(t, target, out var op, out _)) return;
                float yaw = _yaw * MathF.PI / 180f, pitch = _pitch * MathF.PI / 180f;
                var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * _distance;
                var at = op + offset;
                if (groundHeight != null) at.Y = MathF.Max(at.Y, groundHeight(at.X, at.Z) + 1.5f);
                view.fieldOfView = ChaseFov;
                cam.position = at;
                cam.LookAt(op + Vector3.UnitY * 0.8f);
                break;
        }
    }

    /// <summary>Stays on the current TV camera until another is clearly nearer the leader.</summary>
    private void PickTv(Vector3 leader)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < tvSpots.Length; i++)
        {
            float d = Vector3.DistanceSquared(tvSpots[i], leader);
            if (d < bestD) { bestD = d; best = i; }
        }
        if (_tv < 0 || _tv >= tvSpots.Length || !_placed) { _tv = best; _placed = true; return; }
        float current = Vector3.DistanceSquared(tvSpots[_tv], leader);
        if (best != _tv && bestD < current * CutRatio * CutRatio) _tv = best;
    }
}
