using System.Numerics;
using GutRush.Engine;
using GutRush.Engine.Animation;
using GutRush.Game.Player;
using GutRush.Game.UI;
using GutRush.Game.World;

namespace GutRush.Playthrough;

/// <summary>
/// Races the player against their best run of each level: records every level run (the replay
/// with the hero's place per frame), shows the best run's ghost and the splits at the rooms it
/// entered, and keeps a better win as the new best. The host calls <see cref="BeforeStep"/> after it
/// wrote the frame's input and <see cref="AfterStep"/> after the step, before it draws.
/// </summary>
public sealed class GhostRace(Runtime runtime)
{
    private readonly List<RoomManager> rooms = new(32);
    private readonly List<GhostSplit> splits = new(32);
    private ReplayRecorder? recorder;
    private int seenLoads = -1;
    private bool pendingLevel;
    private double levelStart;
    private Transform? hero;
    private Animator? heroAnimator;
    private string? heroState;
    private GhostPose heroPose;
    private PauseMenu? menu;
    private SplitLabel? label;
    private GhostRun? best;
    private bool[] lit = [];
    private bool[] entered = [];
    private int[] bestSplit = [];

    /// <summary>The ghost of this run, if a best run was there to show.</summary>
    public GhostView? Ghost { get; private set; }

    /// <summary>The best run shown in this run of the level.</summary>
    public GhostRun? Best => best;

    /// <summary>The level time of the run: game time since the level's first step.</summary>
    public float LevelTime { get; private set; }

    public bool Recording => recorder is { Recording: true };

    /// <summary>Whether a level's load gets a seed of its own (the kept run then replays the same); a bench keeps its laps' seeds.</summary>
    public bool ReseedLevels { get; init; } = true;

    public static bool IsLevel(string scene) => scene is "Level1" or "Level2" or "Level3";

    /// <summary>
    /// Before the step: a level about to load starts on a seed of its own, so the recording plays back the same.
    /// Not <paramref name="racing"/> (a replay playing, a recording of the player's own): no recording, no ghost.
    /// </summary>
    public void BeforeStep(float realDelta, bool racing = true)
    {
        if (!racing)
        {
            recorder = null;
            pendingLevel = false;
            return;
        }

        if (runtime.Scenes.IsLoadPending)
        {
            recorder = null;
            pendingLevel = !runtime.Fresh;
            if (pendingLevel)
            {
                int seed = runtime.Random.Seed;
                if (ReseedLevels)
                {
                    seed = (int)(runtime.Random.NextUInt() & int.MaxValue);
                    runtime.Random.Reseed(seed);
                }

                recorder = new ReplayRecorder();
                recorder.Replay.Frames.Capacity = 60 * 240;
                recorder.Start(runtime, seed, "", GameContent.LanguageOf(runtime));
            }
        }

        recorder?.Capture(runtime.Input, realDelta);
    }

    public void AfterStep()
    {
        var scenes = runtime.Scenes;
        if (scenes.LoadCount != seenLoads)
        {
            seenLoads = scenes.LoadCount;
            Begin(pendingLevel && IsLevel(scenes.ActiveName));
            pendingLevel = false;
        }

        if (hero == null || !SceneObject.Exists(hero.SceneObject)) return;
        LevelTime = (float)(runtime.Time.ExactTime - levelStart);
        if (recorder is { Recording: true } r)
        {
            var p = hero.Position;
            r.MarkHero(new Vector2(p.X, p.Y), LevelTime, hero.LocalScale.X < 0f, HeroPose());
            EnterRooms();
            if (menu != null && menu.state == PauseMenu.FlowState.Complete) Won(r);
            else if (menu != null && menu.state == PauseMenu.FlowState.GameOver) r.Stop();
            else if (r.Full) r.Stop();
        }

        Ghost?.Show(LevelTime);
    }

    // The state's name is the controller's own string: it is read again only when the state changes.
    private GhostPose HeroPose()
    {
        var state = heroAnimator?.CurrentStateName;
        if (!ReferenceEquals(state, heroState))
        {
            heroState = state;
            heroPose = GhostView.PoseOf(state);
        }

        return heroPose;
    }

    private void Begin(bool level)
    {
        hero = null;
        heroAnimator = null;
        heroState = null;
        heroPose = GhostPose.Stand;
        menu = null;
        label = null;
        best = null;
        Ghost = null;
        rooms.Clear();
        splits.Clear();
        if (!level)
        {
            recorder = null;
            return;
        }

        recorder!.Replay.Scene = runtime.Scenes.ActiveName;
        levelStart = runtime.Time.ExactTime - runtime.Time.Delta;
        hero = runtime.Find("Player")?.Transform;
        heroAnimator = hero?.SceneObject.GetComponent<Animator>();
        menu = runtime.FindComponent<PauseMenu>();
        label = Ghosts.Enabled(runtime.Preferences) ? runtime.FindComponent<SplitLabel>(includeInactive: true) : null;
        label?.Prepare();
        runtime.FindComponents(rooms, includeInactive: true);
        lit = new bool[rooms.Count];
        entered = new bool[rooms.Count];
        bestSplit = new int[rooms.Count];
        for (int i = 0; i < rooms.Count; i++) lit[i] = rooms[i].enable;
        if (hero == null)
        {
            recorder = null;
            return;
        }

        best = GhostStore.Load(runtime.DataFolder, runtime.Scenes.ActiveName, runtime.Log);
        for (int i = 0; i < rooms.Count; i++)
        {
            bestSplit[i] = -1;
            if (best == null) continue;
            for (int k = 0; k < best.Splits.Count; k++)
            {
                if (best.Splits[k].Room != rooms[i].SceneObject.Name) continue;
                bestSplit[i] = k;
                break;
            }
        }

        if (best != null && Ghosts.Enabled(runtime.Preferences)) MakeGhost(best);
    }

    private void MakeGhost(GhostRun run)
    {
        int n = 0;
        foreach (var f in run.Replay.Frames) if (f.HasHero) n++;
        var times = new float[n];
        var places = new Vector2[n];
        var left = new bool[n];
        var poses = new GhostPose[n];
        int k = 0;
        float last = 0f;
        foreach (var f in run.Replay.Frames)
        {
            if (!f.HasHero) continue;
            // A hand-edited file could step back in time; the track keeps rising.
            last = Math.Max(last, f.HeroTime);
            times[k] = last;
            places[k] = f.Hero;
            left[k] = f.HeroFacing < 0;
            poses[k] = f.HasHeroPose ? f.HeroPose : PoseFromMovement(times, places, k);
            if (k == 1 && !f.HasHeroPose) poses[0] = poses[1];
            k++;
        }

        var o = runtime.CreateObject("Ghost");
        Ghost = o.AddComponent<GhostView>();
        Ghost.Build(hero!, times, places, left, poses);
        runtime.CreateObject("Ghost tag").AddComponent<GhostTag>();
    }

    /// <summary>Walking a point that moved at a walking pace since the one before (a door's jump is not a walk), else standing.</summary>
    public static GhostPose PoseFromMovement(float[] times, Vector2[] places, int k)
    {
        if (k == 0) return GhostPose.Stand;
        float dt = times[k] - times[k - 1];
        float dx = MathF.Abs(places[k].X - places[k - 1].X);
        return dt > 0f && dx > MinWalkPace * dt && dx < MaxWalkStep ? GhostPose.Walk : GhostPose.Stand;
    }

    // World units a second below which the hero stood, and the step past which it was carried.
    private const float MinWalkPace = 0.5f;
    private const float MaxWalkStep = 1f;

    private void EnterRooms()
    {
        for (int i = 0; i < rooms.Count; i++)
        {
            bool now = rooms[i].enable;
            if (now && !lit[i] && !entered[i])
            {
                entered[i] = true;
                if (splits.Count < GhostRun.MaxSplits) splits.Add(new GhostSplit(rooms[i].SceneObject.Name, LevelTime));
                if (best != null && bestSplit[i] >= 0) label?.Show(LevelTime - best.Splits[bestSplit[i]].Time);
            }

            lit[i] = now;
        }
    }

    private void Won(ReplayRecorder r)
    {
        r.Stop();
        float time = GutRush.Game.Core.GameManager.instance?.data.curTime ?? float.NaN;
        if (!float.IsFinite(time)) return;
        if (best != null && best.Time <= time) return;
        var run = new GhostRun { Level = runtime.Scenes.ActiveName, Time = time, Replay = r.Replay };
        run.Splits.AddRange(splits);
        if (GhostStore.Save(runtime.DataFolder, run, runtime.Log))
            runtime.Log.Notice(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ghost: a new best run of {run.Level} ({time:0.0} s) is kept for the next race"));
    }
}
