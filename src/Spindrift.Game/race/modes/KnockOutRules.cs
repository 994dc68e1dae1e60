namespace Spindrift.Game;

/// <summary>
/// KnockOut: five racers, and the last one still racing goes out as each lap ends: the fifth when
/// the boat in fifth place completes lap one, the fourth after lap two, the third after lap three.
/// The leader's fourth lap decides the race: the leader wins and the best of the rest is knocked
/// out as runner-up. A racer knocked out stops, loses its minimap marker, is marked "KnockOut" and
/// takes the results row of its place, filled from the bottom; nothing is filled at the lap line.
/// A win pays the tournament's prize and the scene's base prize plus 100; any other place 30
/// (<see cref="RacePrizes"/>).
/// </summary>
public sealed class KnockOutRules : RaceRules
{
    /// <summary>The eliminations knock out the fifth, fourth and third boats on laps one to three.</summary>
    public const int Racers = 5;
    /// <summary>The leader's lap that ends the race.</summary>
    public const int DecidingLap = 4;
    public const string NeedsFiveMessage = "KnockOut rules: the eliminations need five racers";
    public const string KnockedOutText = "KnockOut";
    public const string WinText = "Win";

    /// <summary>Base prize of the scene; a win pays it plus 100 on top of the tournament's prize (set by the scene).</summary>
    public int rewardCoins;
    /// <summary>Tournament 1–4 the race is, or 0 (set by the scene).</summary>
    public int tournament;
    /// <summary>The lap counter, which fills the results rows and shows the banners (set by the scene).</summary>
    public LapCounter? lapCounter;
    /// <summary>Beside each place of the standings: "KnockOut" or "Win" (set by the scene).</summary>
    public Text?[] knockOutLabels = [];

    /// <summary>The racer in fifth place is out (after lap one).</summary>
    public bool fifthOut;
    /// <summary>The racer in fourth place is out (after lap two).</summary>
    public bool fourthOut;
    /// <summary>The racer in third place is out (after lap three).</summary>
    public bool thirdOut;
    /// <summary>The leader completed the deciding lap: it is placed first and the runner-up is out.</summary>
    public bool winnerPlaced;
    /// <summary>The runner-up holds the second results row: every row is filled.</summary>
    public bool runnerUpPlaced;

    private bool _loggedTooFew;

    public override int Mode => GameMode.KnockOut;
    public override bool RowsFilledAtTheLine => false;
    public override bool ShowsResultsChart => true;
    public override bool PaysResults => true;
    public override bool FieldFinished => runnerUpPlaced;

    /// <summary>How many of the five steps (three knock-outs, the winner, the runner-up) have run.</summary>
    public int StepsDone => (fifthOut ? 1 : 0) + (fourthOut ? 1 : 0) + (thirdOut ? 1 : 0) + (winnerPlaced ? 1 : 0) + (runnerUpPlaced ? 1 : 0);

    public override void Start()
    {
        fifthOut = fourthOut = thirdOut = winnerPlaced = runnerUpPlaced = false;
    }

    public override void StandingsChanged(RoadPositionSystem positions)
    {
        var cars = positions.cars;
        // A knock-out that is due also runs every earlier one still waiting: a racer lapped before
        // the end of its knock-out lap never completes that lap, and would otherwise race on, never
        // out, with its results row left empty.
        bool final = Has(cars, 0) && Has(cars, 1) && cars[0].currentLap == DecidingLap;
        bool third = (final && !winnerPlaced) || (Has(cars, 2) && cars[2].currentLap == 3);
        bool second = (third && !thirdOut) || (Has(cars, 3) && cars[3].currentLap == 2);
        bool first = (second && !fourthOut) || (Has(cars, 4) && cars[4].currentLap == 1);
        if (!fifthOut && first && Has(cars, 4)) { fifthOut = true; KnockOutLast(positions, 4); }
        if (!fourthOut && second && Has(cars, 3)) { fourthOut = true; KnockOutLast(positions, 3); }
        if (!thirdOut && third && Has(cars, 2)) { thirdOut = true; KnockOutLast(positions, 2); }
        if (!final) return;
        int runnerUp = RunnerUp(cars);
        var counter = Counter;
        if (!winnerPlaced)
        {
            winnerPlaced = true;
            KnockOutRacer(positions, runnerUp);
            Announce(cars, runnerUp);
            counter?.PlaceOnRow(0, cars[0].gameObject);
            if (knockOutLabels.Length > 0 && knockOutLabels[0] != null) knockOutLabels[0]!.text = WinText;
        }
        if (!runnerUpPlaced)
        {
            runnerUpPlaced = true;
            counter?.PlaceOnRow(1, cars[runnerUp].gameObject);
            Announce(cars, runnerUp);
        }
    }

    public override void RaceOver(GamePlay race)
    {
        race.ShowResultsScreen();
        var rows = race.FinishRowNames;
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] == null || !race.IsPlayerRow(i) || race.ResultPaid) continue;
            Pay(race, i);
            race.MarkPaid();
        }
    }

    public override void Pay(GamePlay race, int row)
    {
        if (row == 0)
        {
            if (RacePrizes.Tournament(tournament) is { } prize)
            {
                race.CountUp(prize.Coins);
                RacePrizes.Add(PrefKeys.Coins, prize.Coins);
                RacePrizes.Add(prize.WinKey, 1);
            }
            int win = rewardCoins + RacePrizes.KnockOutWinBonus;
            race.CountUp(win);
            RacePrizes.Add(PrefKeys.Coins, win);
        }
        else
        {
            race.CountUp(RacePrizes.KnockOutOtherPlace);
            RacePrizes.Add(PrefKeys.Coins, RacePrizes.KnockOutOtherPlace);
        }
    }

    private bool Has(CarHandler[] cars, int k)
    {
        if (k < cars.Length && cars[k] != null) return true;
        if (!_loggedTooFew) { _loggedTooFew = true; Log.Error(NeedsFiveMessage); }
        return false;
    }

    /// <summary>Knocks out the last racer still in the race onto results row <paramref name="row"/>.
    /// That is the racer in place <paramref name="row"/> + 1, unless a racer still going sorts behind
    /// one already out (on the same lap, short of where that one stopped).</summary>
    private void KnockOutLast(RoadPositionSystem positions, int row)
    {
        var cars = positions.cars;
        int k = row;
        for (int i = cars.Length - 1; i >= 0; i--)
            if (cars[i] != null && !cars[i].knockedOut) { k = i; break; }
        KnockOutRacer(positions, k);
        Counter?.PlaceOnRow(row, cars[k].gameObject);
        Announce(cars, k);
    }

    /// <summary>The best-placed racer still in the race behind the leader: normally place 2.</summary>
    private static int RunnerUp(CarHandler[] cars)
    {
        for (int i = 1; i < cars.Length; i++)
            if (cars[i] != null && !cars[i].knockedOut) return i;
        return 1;
    }

    private void KnockOutRacer(RoadPositionSystem positions, int k)
    {
        var car = positions.cars[k];
        car.knockedOut = true;
        listener?.KnockedOut(car);
        var controller = car.Controller;
        if (controller != null) controller.enabled = false;
        MiniMap.Instance?.RemoveMarker(car.gameObject);
        if (k < knockOutLabels.Length && knockOutLabels[k] != null) knockOutLabels[k]!.text = KnockedOutText;
        var names = positions.PositionName;
        if (k < names.Length && names[k] != null) names[k]!.color = new Color(1f, 0f, 0f, 1f);
    }

    private void Announce(CarHandler[] cars, int k)
    {
        var counter = Counter;
        if (counter == null) return;
        string racer = cars[k].gameObject.name;
        if (!cars[k].CompareTag(Tags.Player)) counter.KnockOut(racer);
        else counter.KnockoutPlayer();
    }

    private LapCounter? Counter => lapCounter != null && !lapCounter.IsDestroyed ? lapCounter : null;
}
