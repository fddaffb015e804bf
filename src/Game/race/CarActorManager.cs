using Splinerush.Engine;
using Splinerush.Game.Support;

namespace Splinerush.Game.Race;

/// <summary>The race's cars, their live ranks and how many have finished.</summary>
public class CarActorManager : SceneSingleton<CarActorManager>
{
    public const int LowestRank = 8;

    public List<CarActor> carActors = new();
    public List<CarActor> sortedCarActors = new();
    public int carActorCompletedCount;
    /// <summary>Each car's race time in physics steps, by its place in <see cref="carActors"/>; 0 until it finishes.</summary>
    public int[] finishSteps = Array.Empty<int>();
    /// <summary>The physics step count when the race started.</summary>
    public int raceStartStep;

    Action<CarActor> completedHandler;

    /// <summary>
    /// Registers the cars instead of the singleton base: the manager becomes the instance on its first
    /// lookup, and its finish handler is subscribed before the session's so the count is raised first.
    /// </summary>
    protected internal override void Awake()
    {
        sortedCarActors = new List<CarActor>(carActors);
        completedHandler ??= OnCarCompleted;
        finishSteps = new int[carActors.Count];
        foreach (var car in carActors)
        {
            if (car == null) continue;
            car.OnRaceComplete -= completedHandler;
            car.OnRaceComplete += completedHandler;
        }
    }

    public CarActor GetPlayerActor() => carActors.Count > 0 ? carActors[0] : null;

    /// <summary>The start gate: no car home yet, and the race clock starts with the next physics step.</summary>
    public void OnRaceStart()
    {
        carActorCompletedCount = 0;
        raceStartStep = Time.fixedStepCount;
        if (finishSteps.Length != carActors.Count) finishSteps = new int[carActors.Count];
        Array.Clear(finishSteps);
    }

    void OnCarCompleted(CarActor car)
    {
        carActorCompletedCount++;
        // The place is the order of crossing: a rank from the last frame's sort can be one behind when two
        // cars change places in the frame they finish.
        car.SetRank(Math.Clamp(carActorCompletedCount, 1, LowestRank));
        int i = carActors.IndexOf(car);
        // The finish trigger fires inside a physics step, after the counter has counted it.
        if (i >= 0 && i < finishSteps.Length && finishSteps[i] == 0) finishSteps[i] = Math.Max(1, Time.fixedStepCount - raceStartStep);
    }

    /// <summary>A finish found after the step that made it (a car over the line's volume): that step's time counts.</summary>
    public void FinishedOnStep(CarActor car, int step)
    {
        int i = carActors.IndexOf(car);
        if (i >= 0 && i < finishSteps.Length) finishSteps[i] = Math.Max(1, step - raceStartStep);
    }

    /// <summary>The car's race time in physics steps, 0 while it has not finished.</summary>
    public int FinishStepsOf(CarActor car)
    {
        int i = carActors.IndexOf(car);
        return i >= 0 && i < finishSteps.Length ? finishSteps[i] : 0;
    }

    /// <summary>The car's race time in seconds from the start gate to the finish line; 0 while it has not finished.</summary>
    public float RaceTimeOf(CarActor car) => RaceTime.Seconds(FinishStepsOf(car));

    /// <summary>Ranks by progress behind the cars already home; finished cars keep the rank they crossed with.</summary>
    public void UpdateRank()
    {
        SortByProgress(sortedCarActors);
        int r = carActorCompletedCount + 1;
        for (int i = 0; i < sortedCarActors.Count; i++)
        {
            var car = sortedCarActors[i];
            if (car.isRaceCompleted) continue;
            car.SetRank(Math.Clamp(r, 1, LowestRank));
            r++;
        }
    }

    /// <summary>Authoring: every car actor of the scene, by object name.</summary>
    public void GetAllCarActors()
    {
        var all = FindObjectsOfType<CarActor>(includeInactive: true);
        Array.Sort(all, static (a, b) => string.CompareOrdinal(a.name, b.name));
        carActors = new List<CarActor>(all);
    }

    /// <summary>
    /// Farthest first, by insertion: the list is short and nearly in order from the frame before, and
    /// unlike the library sort this allocates nothing per frame. Equal progress keeps the earlier order.
    /// </summary>
    static void SortByProgress(List<CarActor> cars)
    {
        for (int i = 1; i < cars.Count; i++)
        {
            var car = cars[i];
            float progress = car.Progress;
            int j = i - 1;
            while (j >= 0 && cars[j].Progress < progress)
            {
                cars[j + 1] = cars[j];
                j--;
            }
            cars[j + 1] = car;
        }
    }
}
