namespace GutRush.Game.Player;

/// <summary>
/// Dresses a character's rig with its own sprites once, at start, and puts the held item in
/// front of the hand. The horrified face, the holding arm and the sitting legs are left to the
/// template or to the NPC's own calls.
/// </summary>
public class CharacterView : Component
{
    public Sprite? normalHead;
    public Sprite? thrilledHead;
    public Sprite? talkingHead;
    public Sprite? body;
    public Sprite? rightHand;
    public Sprite? leftHand;
    public Sprite? legs;
    public Sprite? step1;
    public Sprite? step2;
    public Sprite? step3;
    public Sprite? step4;

    /// <summary>The body-part paths below the character, in the order of the fields.</summary>
    public static readonly string[] Paths =
    {
        "Голова_беспокоится_1",
        "Голова_беспокоится_1/Голова_беспокоится_2",
        "Голова_беспокоится_1/Голова_говорит",
        "Тело",
        "Тело/Правая рука",
        "Тело/Левая рука",
        "Ноги_стоит",
        "Ноги_шаг_1",
        "Ноги_шаг_2",
        "Ноги_шаг_3 (спереди тела)",
        "Ноги_шаг_4",
    };

    protected override void OnStart()
    {
        Dress(Paths[0], normalHead);
        Dress(Paths[1], thrilledHead);
        Dress(Paths[2], talkingHead);
        Dress(Paths[3], body);
        Dress(Paths[4], rightHand);
        Dress(Paths[5], leftHand);
        Dress(Paths[6], legs);
        Dress(Paths[7], step1);
        Dress(Paths[8], step2);
        Dress(Paths[9], step3);
        Dress(Paths[10], step4);
        // The carried item goes just in front of the hand that holds it: tucked behind the arm,
        // a small coin or key was all but hidden.
        InFrontOf("Тело/Бутылка", "Тело/Правая рука");
        InFrontOf("Рука/Бутылка (1)", "Рука");
    }

    /// <summary>How far in front of its hand a held item sits (world z is depth: less is nearer).</summary>
    public const float HeldItemLead = 0.005f;

    private void InFrontOf(string itemPath, string handPath)
    {
        var item = Transform.Find(itemPath);
        var hand = Transform.Find(handPath);
        if (item == null || hand == null) return;
        var p = item.LocalPosition;
        // a child of the hand sits in front of its parent; a sibling just in front of it
        p.Z = item.Parent == hand ? -HeldItemLead : hand.LocalPosition.Z - HeldItemLead;
        item.LocalPosition = p;
    }

    private void Dress(string path, Sprite? sprite)
    {
        var r = Transform.Find(path)?.SceneObject.GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = sprite;
    }
}
