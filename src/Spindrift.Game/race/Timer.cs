namespace Spindrift.Game;

/// <summary>A racer's lap timer: the running lap, the total and the closed laps.</summary>
public sealed class Timer
{
    public List<float> timeLaps = new();
    public float currentLapTime;
    public bool isTimerOn;
    public float totalTime;
    public int numberOfCompletedLaps;

    /// <summary>Adds this frame's time to the lap and the total while the timer runs.</summary>
    public void UpdateTimer() => UpdateTimer(Spindrift.Platform.Time.deltaTime);

    /// <summary>Adds <paramref name="deltaTime"/> to the lap and the total while the timer runs.</summary>
    public void UpdateTimer(float deltaTime)
    {
        if (!isTimerOn) return;
        currentLapTime += deltaTime;
        totalTime += deltaTime;
    }

    public void TurnOn() => isTimerOn = true;
    public void TurnOff() => isTimerOn = false;

    public float GetCurrentLapTime() => currentLapTime;
    public float GetTotalTime() => totalTime;
    public int GetCompletedLaps() => numberOfCompletedLaps;

    /// <summary>The fastest closed lap, or 0 before the first one. The laps stay in the order they were run.</summary>
    public float GetBestTime()
    {
        if (timeLaps.Count == 0) return 0f;
        float best = timeLaps[0];
        for (int i = 1; i < timeLaps.Count; i++)
            if (timeLaps[i] < best) best = timeLaps[i];
        return best;
    }

    /// <summary>Closes the running lap and starts the next one.</summary>
    public void SetNextLap()
    {
        timeLaps.Add(currentLapTime);
        currentLapTime = 0f;
        numberOfCompletedLaps += 1;
    }
}
