using System.Collections;

namespace GutRush.Game.Core;

/// <summary>
/// Lives for the whole run: scene loading, the game-over and completion sequences with the
/// scoring, settings, delayed calls hosted on its persistent object, achievement counters.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>Any fixed value does: nothing reads the scrambled text.</summary>
    public const ushort SecretKeyValue = 0x5A17;
    public const string CurrentScene = "_current";

    public delegate void FloatFunc(float value);
    public delegate void BoolFunc(bool value);

    /// <summary>The game manager that started last in the runtime running on this thread.</summary>
    public static GameManager? instance => GameSingletons.Current?.Manager;

    public SceneObject? firstLogo;
    public Data data;
    public string path = "";
    public AudioMixer? mixer;
    public string urlText = "";
    public Curve? soundsCurve;
    public ushort secretKey;

    private SavedGame? saved;

    public GameManager()
    {
        data = new Data();
        secretKey = SecretKeyValue;
    }

    protected override void OnStart()
    {
        GameSingletons.Of(Runtime).Manager = this;
        Runtime.KeepAcrossLoads(SceneObject);
        Runtime.Scenes.Loaded += OnSceneLoaded;
        firstLogo?.SetActive(true);
        LoadKept();
        // The audio model steps a mixer's transitions only once it knows the mixer.
        if (mixer != null) Runtime.Audio.Use(mixer);
        CheckData();
        var timer = GetComponent<Timer>();
        if (timer != null) timer.timeLeft = data.totalTimeLeft;
    }

    /// <summary>
    /// The player's settings and records come back from the last launch; a first launch takes the
    /// system's language (the command line's, if given, replaces it right after). Once only: a scene
    /// started on its own loads them before its words wake (<see cref="GameManagerBootstrap"/>).
    /// </summary>
    internal void LoadKept()
    {
        if (saved != null) return;
        saved = new SavedGame(Runtime.Preferences, Runtime.Log);
        saved.Load(data, Runtime.SystemLanguage);
    }

    protected override void OnLateUpdate() => saved?.Write(data);

    protected override void OnQuit()
    {
        SaveData();
        saved?.Write(data);
    }

    // ---- what the player keeps between launches ----

    /// <summary>The completed runs of this computer, best first (empty before the manager starts).</summary>
    public IReadOnlyList<BestRun> BestRuns => saved?.Runs ?? Array.Empty<BestRun>();

    /// <summary>Whether the first level's how-to-play card has been shown; kept with the progress.</summary>
    public bool HowToPlaySeen
    {
        get => saved?.HowToPlaySeen ?? false;
        set
        {
            if (saved != null) saved.HowToPlaySeen = value;
        }
    }

    /// <summary>Back to a first launch's record and settings, read from the (now emptied) preferences.</summary>
    public void ForgetKept()
    {
        data = new Data();
        saved = null;
        LoadKept();
        CheckData();
    }

    /// <summary>Clears records, goals, keys and best runs; the settings stay. Bound to the settings' confirmation.</summary>
    public void ResetProgress()
    {
        if (saved == null) return;
        saved.ResetProgress(data);
        Runtime.Log.Info("Progress reset.");
    }

    // ---- scene loading ----

    protected override void OnDestroy() => Runtime.Scenes.Loaded -= OnSceneLoaded;

    // Every way into a level (the menu's buttons, restart, a reload) starts a fresh run; the menu
    // still reads the run that led to it.
    private void OnSceneLoaded(string scene)
    {
        if (LevelIndex(scene) >= 0) ResetVariable();
    }

    public void LoadScene(string name)
    {
        ResetVariable();
        Runtime.Scenes.Load(name);
    }

    public void LoadSceneLatency(string name) => StartRoutine(loool(name));

    public IEnumerator loool(string scName)
    {
        bool frozen = Time.TimeScale == 0f;
        // Leaving a paused level: the world stays frozen through the wait.
        yield return frozen ? WaitForReal(1f) : WaitFor(1f);
        var name = scName == CurrentScene ? Runtime.Scenes.ActiveName : scName;
        // The next scene (loaded at the start of the next frame) must not start frozen; a name
        // that loads nothing leaves the paused level as it was.
        if (frozen && Runtime.Scenes.Resolve(name) != null)
        {
            Time.TimeScale = 1f;
            Runtime.Audio.ListenerPaused = false;
        }
        Runtime.Scenes.Load(name);
    }

    private void ResetVariable()
    {
        data.curTime = 0;
        data.greatSkill = 0;
        data.goodSkill = 0;
        data.totalSkill = 0;
        data.preToiletSummaryTime = 0;
        data.curScore = 0;
        Array.Clear(data.curGoals);
    }

    // ---- flow ----

    public void GameOver()
    {
        var rt = Runtime;
        var found = gameOverLists ??= new GameOverLists();
        found.Clear();
        rt.FindComponents(found.Sources);
        foreach (var src in found.Sources) src.Stop();
        rt.FindComponents(found.Toilets);
        foreach (var toilet in found.Toilets) toilet.StopAllRoutines();
        rt.FindComponents(found.Talks);
        foreach (var talk in found.Talks)
        {
            // The zone goes off first, so the phrase cut short here has no next one to arm.
            var zone = talk.GetComponent<Collider>();
            if (zone != null) zone.Enabled = false;
            talk.StopPhrase();
        }
        AudioSystem.instance?.PlaySound(4);
        var player = rt.Find("Player");
        if (player != null)
        {
            rt.FindAllWithTag("enemy", found.Enemies);
            foreach (var enemy in found.Enemies)
                enemy.GetComponent<NPCController>()?.GameOver(player.Transform);
        }
        found.Clear();

        player?.GetComponent<PlayerController>()?.GameOver();
        rt.Find("Main Camera")?.GetComponent<PostProcessingAnimation>()?.GameOver();
        rt.Destroy(rt.Find("Прогресс_туалета(Clone)"));
        var menu = rt.FindComponent<PauseMenu>();
        if (menu != null)
        {
            menu.SetClockColor(new Color(0, 0, 0, 0));
            menu.state = PauseMenu.FlowState.GameOver;
        }
    }

    // What the game-over sequence stops, listed into lists of its own rather than fresh arrays.
    private sealed class GameOverLists
    {
        public readonly List<AudioSource> Sources = new(32);
        public readonly List<Toilet> Toilets = new(8);
        public readonly List<dialog> Talks = new(16);
        public readonly List<SceneObject> Enemies = new(8);

        public void Clear()
        {
            Sources.Clear();
            Toilets.Clear();
            Talks.Clear();
            Enemies.Clear();
        }
    }

    private GameOverLists? gameOverLists;

    public void Complete()
    {
        var rt = Runtime;
        AudioSystem.instance?.PlaySound(5);
        data.curScore = SaveResults();
        int level = LevelIndex(rt.Scenes.ActiveName);
        if (level >= 0) saved?.AddRun(new BestRun(rt.Scenes.ActiveName, data.curScore, DateOnly.FromDateTime(rt.Clock.LocalNow)));
        rt.Find("Main Camera")?.Transform.Find("Curtain")?.SceneObject.SetActive(true);
        var menu = rt.FindComponent<PauseMenu>();
        if (menu != null)
        {
            menu.SetClockColor(new Color(0, 0, 0, 0));
            menu.state = PauseMenu.FlowState.Complete;
            var coefficient = Component.Exists(menu.Coefficient) ? menu.Coefficient : menu.FindCoefficient();
            if (coefficient != null) coefficient.text = ((int)(CalculateCoef() * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Scores the run into the level's records and returns the score.</summary>
    internal int SaveResults()
    {
        data.curTime += 10 * data.goodSkill + 15 * data.greatSkill - 10 * data.totalSkill;
        int level = LevelIndex(Runtime.Scenes.ActiveName);
        int n = 0;
        if (level >= 0)
        {
            ref float best = ref BestTime(level);
            if (data.curTime < best || best == 0f) best = data.curTime;
            var goals = Goals(level);
            for (int i = 0; i < 5; i++) goals[i] |= data.curGoals[i];
            foreach (var g in data.curGoals) if (g) n++;
        }
        // A completion without a goal keeps the toilet time as it is rather than dividing by zero.
        if (n > 0) data.preToiletSummaryTime /= n;
        float c = CalculateCoef();
        float score = (150f - data.curTime) * (7.5f - data.preToiletSummaryTime) * (c + 1f) * 50f;
        int result = TruncateToInt(score);
        if (level >= 0)
        {
            ref int stored = ref BestScore(level);
            if (result > stored) stored = result;
        }
        return result;
    }

    /// <summary>Truncation toward zero that clamps to the integer range (NaN gives 0).</summary>
    internal static int TruncateToInt(float v)
    {
        if (float.IsNaN(v)) return 0;
        if (v >= 2147483647f) return int.MaxValue;
        if (v <= -2147483648f) return int.MinValue;
        return (int)v;
    }

    private static int LevelIndex(string scene) => scene switch { "Level1" => 0, "Level2" => 1, "Level3" => 2, _ => -1 };

    private ref float BestTime(int level)
    {
        if (level == 0) return ref data.firstTime;
        if (level == 1) return ref data.secondTime;
        return ref data.thirdTime;
    }

    private ref int BestScore(int level)
    {
        if (level == 0) return ref data.firstScore;
        if (level == 1) return ref data.secondScore;
        return ref data.thirdScore;
    }

    private bool[] Goals(int level) => level == 0 ? data.firstGoals : level == 1 ? data.secondGoals : data.thirdGoals;

    internal float CalculateCoef() =>
        data.totalSkill == 0 ? 1f : (0.5f * data.goodSkill + data.greatSkill) / data.totalSkill;

    // ---- settings and language ----

    public void CheckData()
    {
        data.volSFX = Math.Clamp(data.volSFX, 0, 10);
        SetVolume("SFX", data.volSFX);
        data.volMusic = Math.Clamp(data.volMusic, 0, 10);
        SetVolume("Music", data.volMusic);
        data.volVoice = Math.Clamp(data.volVoice, 0, 10);
        SetVolume("Voice", data.volVoice);
        data.fontSize = Math.Clamp(data.fontSize, 50, 75);
    }

    private void SetVolume(string parameter, int step)
    {
        float x = step / 10f;
        // No curve in the level data: the volume step maps straight to loudness.
        float t = Math.Clamp(soundsCurve != null ? soundsCurve.Evaluate(x) : x, 0f, 1f);
        mixer?.SetFloat(parameter, -50f + 50f * t);
    }

    public void NextLang() => data.language = (Language)(((int)data.language + 1) % 16);
    public void PrevLang() => data.language = (Language)(((int)data.language + 15) % 16);
    public void ChangeLang() => data.language = (Language)(((int)data.language + 1) % 2);

    public void SetMixerSnapshot(string name)
    {
        var snapshot = mixer?.FindSnapshot(name);
        if (snapshot == null)
        {
            Runtime.Log.Warning($"The mixer has no snapshot '{name}'.");
            return;
        }
        mixer!.TransitionToSnapshots(new[] { snapshot }, new[] { 1f }, 1.5f);
    }

    // ---- delayed calls on the persistent object ----

    public void Invoke(FloatFunc f, float value, float time) => StartRoutine(Later(() => f(value), time));
    public void Invoke(BoolFunc f, bool value, float time) => StartRoutine(Later(() => f(value), time));

    public void DestroyHelper(SceneObject obj, float time = 0f)
    {
        // The runtime's own timed destroy goes in the frame a routine waiting that long would,
        // with no routine or closure made for it; no wait at all still means the next frame.
        if (time > 0f) Runtime.Destroy(obj, time);
        else StartRoutine(Later(() => Runtime.Destroy(obj), time));
    }

    private IEnumerator Later(Action action, float time)
    {
        yield return WaitFor(time);
        action();
    }

    // ---- achievements ----

    public static void AddBird()
    {
        var d = instance?.data;
        if (d == null) return;
        if (d.birdAch <= 9) d.birdAch++;
        UnlockAchievement("00_bird");
    }

    public static void AddSkill()
    {
        var d = instance?.data;
        if (d == null) return;
        if (d.skillAch <= 9) d.skillAch++;
        UnlockAchievement("00_skill");
    }

    public static void AddStep()
    {
        var d = instance?.data;
        if (d == null) return;
        if (d.stepAch < 1000) d.stepAch++;
        UnlockAchievement("00_health");
    }

    /// <summary>Where a platform achievement service would be told; there is none.</summary>
    public static void UnlockAchievement(string name) { }
    public void UnlockAchievementInstance(string name) { }

    // ---- play time ----

    public void SaveData()
    {
        var timer = GetComponent<Timer>();
        if (timer != null) data.totalTimeLeft = timer.timeLeft;
    }

    // ---- the unused text scrambler ----

    public static string EncodeDecrypt(string text, ushort key)
    {
        return string.Create(text.Length, (text, key), static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = TopSecret(s.text[i], s.key);
        });
    }

    public static char TopSecret(char unit, ushort key) => (char)(unit ^ key);
}
