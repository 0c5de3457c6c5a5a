/*
 * Builds the scene that the dialog tests run in and offers short ways to drive and read it. The
 * constructor assembles the objects and fills the conversation with numbered phrases and clips; a
 * test may still change Talk before Load puts the roots into a scene and takes the first step.
 * After that, Enter and Leave move the player and step once, and the properties at the end read
 * the cloud, animators and voices. Load, Enter and Leave return the fixture so that calls can be
 * chained.
 */
namespace GutRush.Game.Tests.Npc;

/// <summary>
/// A talk zone with its conversation, two speakers with talking animators, the cloud template and
/// "Player" to walk in and out; with or without a game manager.
/// </summary>
internal sealed class DialogFixture
{
    public const float Delta = 0.1f;
    /// <summary>
    /// The zone stands at the origin and its box is 10 wide, so x = 40 is well clear of it.
    /// </summary>
    public static readonly Vector3 Inside = new(0f, 0f, 0f), Outside = new(40f, 0f, 0f);

    public readonly HeadlessRunner Run = new(delta: Delta);
    public readonly List<SceneObject> Roots = new();
    public readonly SceneObject Player, Zone, Cloud;
    public readonly SceneObject[] Persons;
    public readonly dialog Talk;
    public readonly AudioClip[] Rus, Eng;
    public readonly Calls Calls;
    public GameManager? Manager;

    public DialogFixture(int phrases = 3, bool manager = true)
    {
        var log = new SceneObject("Calls");
        Calls = log.AddComponent<Calls>();
        Roots.Add(log);
        if (manager)
        {
            var gm = new SceneObject("GameManager");
            Manager = gm.AddComponent<GameManager>();
            gm.AddComponent<Translator>();
            Roots.Add(gm);
        }

        Player = new SceneObject("Player");
        Player.AddComponent<Collider>().Size = new Vector3(1f, 2f, 1f);
        Player.Transform.LocalPosition = Outside;
        Roots.Add(Player);

        Persons = new[] { Speaker("Бабушка", new Vector3(-3f, 0f, 0.5f)), Speaker("Сосед", new Vector3(3f, 0f, 0.3f)) };

        // Left out of Roots on purpose: it is the template that clouds are made from and not an
        // object in the scene.
        Cloud = new SceneObject("Облако");
        Cloud.AddComponent<SpriteRenderer>().DrawMode = SpriteDrawMode.Sliced;
        Cloud.AddComponent<Follow>();
        var canvas = new SceneObject("Canvas");
        canvas.Transform.SetParent(Cloud.Transform);
        // At this scale 100 canvas units make one world unit, which is why the tests multiply a
        // cloud's height by 100 to get the text's height.
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvas.AddComponent<RectTransform>();
        var text = new SceneObject("Text");
        text.Transform.SetParent(canvas.Transform);
        text.AddComponent<RectTransform>();
        text.AddComponent<Text>();

        Zone = new SceneObject("Разговор");
        var box = Zone.AddComponent<Collider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10f, 4f, 4f);
        Talk = Zone.AddComponent<dialog>();
        Talk.persons = Persons;
        Talk.dialogCloud = Cloud;
        Talk.maxStrLen = 24;
        Talk.mixer = Core.CoreFixture.MakeMixer();
        // When the conversation hands over, the word "action" is noted in Calls, so tests can
        // count how often that happened.
        Talk.Action = new EventList().AddCall(Calls, nameof(Npc.Calls.Note), "action");
        // Russian clip i lasts 1 + i seconds and English clip i lasts 2 + i, so the length of a
        // phrase depends on the language. With phrases at 0 the four arrays are empty.
        Rus = Enumerable.Range(0, phrases).Select(i => new AudioClip($"ru{i}", 1f + i)).ToArray();
        Eng = Enumerable.Range(0, phrases).Select(i => new AudioClip($"en{i}", 2f + i)).ToArray();
        Talk.rusPhrases = Enumerable.Range(0, phrases).Select(i => $"Фраза {i}").ToArray();
        Talk.engPhrases = Enumerable.Range(0, phrases).Select(i => $"Phrase {i}").ToArray();
        Talk.rusSounds = Rus;
        Talk.engSounds = Eng;
        Roots.Add(Zone);
    }

    /// <summary>
    /// Also adds the speaker to Roots, so the constructor does not do it again.
    /// </summary>
    private SceneObject Speaker(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        var animator = o.AddComponent<Animator>();
        var c = new AnimationController("talk").AddFloat("isTalking");
        c.AddState("idle");
        c.SetDefaultState("idle");
        animator.Controller = c;
        Roots.Add(o);
        return o;
    }

    public DialogFixture Load(GameManager.Language language = GameManager.Language.RU, int fontSize = 60)
    {
        Run.Scene("Level1", () => Roots);
        Run.Step();
        if (Manager != null)
        {
            // Set after the first step, so nothing the manager does while starting can overwrite
            // them. Without a manager both arguments have no effect.
            Manager.data.language = language;
            Manager.data.fontSize = fontSize;
        }

        return this;
    }

    /// <summary>
    /// The step is needed for the trigger to notice that the player has moved.
    /// </summary>
    public DialogFixture Enter() { Player.Transform.LocalPosition = Inside; Run.Step(); return this; }
    public DialogFixture Leave() { Player.Transform.LocalPosition = Outside; Run.Step(); return this; }

    public SceneObject? CurrentCloud => Talk.curCloud;
    /// <summary>
    /// Follows the object names given to the template, so renaming Canvas or Text there makes this
    /// null.
    /// </summary>
    public string? Shown => Talk.curCloud?.Transform.Find("Canvas/Text")?.SceneObject.GetComponent<Text>()?.text;
    public float Talking(int person) => Persons[person].GetComponent<Animator>()!.GetFloat("isTalking");
    /// <summary>
    /// The fixture gives the speakers no AudioSource, so this is null unless the running
    /// conversation has added one.
    /// </summary>
    public AudioSource Voice(int person) => Persons[person].GetComponent<AudioSource>()!;
    public bool ZoneOn => Zone.GetComponent<Collider>()!.Enabled;
}
