/*
 * Looks up short messages by a string id, each stored as a row of translations. Get finds the row
 * and hands it to PlayerTexts.Pick with a language; the one-argument form takes
 * PlayerTexts.ChosenLanguage at the moment of the call, so the words follow a later change of
 * language. RaceLost builds its id from a prefix and an enemy's name, then goes through Has and
 * Get like any other lookup. The code only reads the table after it is built and keeps no other
 * state, so calls need no order or setup.
 */
namespace GutRush.Game.UI;

/// <summary>
/// What the toilet bar tells the seated hero and why a race to a toilet was lost, in the 16
/// languages (the order of <see cref="GameManager.Language"/>). A missing language reads the English.
/// </summary>
public static class ToiletTexts
{
    /// <summary>"{0}" is the bound key or button.</summary>
    public const string TapKey = "TapKey";
    /// <summary>
    /// Unlike the TapKey row, no sentence in this one has a "{0}", so the text from Get can be
    /// shown as it comes, while a TapKey text still carries its placeholder and the caller has to
    /// fill in the key. The id doubles as the fallback: if its row were removed from the table, Get
    /// would return the word "TapPointer" itself and the player would read that. Being a const, the
    /// value is also copied into other assemblies that use it, so those need a rebuild after a
    /// change.
    /// </summary>
    public const string TapPointer = "TapPointer";
    /// <summary>
    /// The value is the word "Empty", an id like the others, and not string.Empty. Its sentences
    /// have no placeholder, and they state a rule of play in words, that the hero stands up once
    /// the tapping stops. If that behaviour changes, the 16 translations must change with it, as
    /// nothing here ties the wording to the code that does it.
    /// </summary>
    public const string Empty = "Empty";
    /// <summary>
    /// An enemy reached the toilet while the hero sat on it: "caught:" + the enemy's scene-object name;
    /// the prefix alone is the sentence for an enemy the texts do not name.
    /// </summary>
    public const string CaughtPrefix = "caught:";
    /// <summary>An enemy was at the toilet before the hero sat down: "before:" + the enemy's name (alone: anyone).</summary>
    public const string BeforePrefix = "before:";

    /// <summary>
    /// Position in a row is the language: 0 is English, 1 Russian, 2 Italian, and so on to 15,
    /// Czech. A string left out of the middle raises no error but shifts the later languages by
    /// one, so a new language goes at the same index in each row. Keys compare exactly, case
    /// included, and the enemy part must equal the scene object's name, so renaming that object
    /// loses its own sentences. An entry written twice does not throw either, because the indexer
    /// form lets the later one replace the earlier.
    /// </summary>
    private static readonly Dictionary<string, string[]> Texts = new()
    {
        [TapKey] =
        [
            "Tap [{0}]!", "Жми [{0}]!", "Premi [{0}]!", "¡Pulsa [{0}]!", "Tapez [{0}] !", "Drück [{0}]!",
            "連按 [{0}]！", "连按 [{0}]！", "Aperte [{0}]!", "[{0}] を連打！", "[{0}] 연타!", "Stukaj [{0}]!",
            "Tik [{0}]!", "Tryck [{0}]!", "[{0}] bas!", "Ťukej [{0}]!",
        ],
        [TapPointer] =
        [
            "Tap the right half!", "Жми на правую половину!", "Tocca la metà destra!", "¡Toca la mitad derecha!",
            "Tapez la moitié droite !", "Tipp auf die rechte Hälfte!", "連點畫面右半邊！", "连点屏幕右半边！",
            "Toque na metade direita!", "画面の右半分を連打！", "화면 오른쪽을 연타!", "Stukaj w prawą połowę!",
            "Tik op de rechterhelft!", "Tryck på högra halvan!", "Sağ yarıya dokun!", "Ťukej na pravou polovinu!",
        ],
        [Empty] =
        [
            "Empty — stop tapping to stand up", "Пусто — перестань жать, чтобы встать", "Vuoto — smetti di premere per alzarti",
            "Vacío — deja de pulsar para levantarte", "Vide — arrêtez de taper pour vous lever", "Leer — hör auf zu drücken, um aufzustehen",
            "清空了——停止連按就會站起來", "清空了——停止连按就会站起来", "Vazio — pare de apertar para levantar",
            "空っぽ——連打をやめると立ち上がる", "다 비웠다 — 그만 누르면 일어납니다", "Pusto — przestań stukać, by wstać",
            "Leeg — stop met tikken om op te staan", "Tomt — sluta trycka för att resa dig", "Boşaldı — kalkmak için basmayı bırak",
            "Prázdno — přestaň ťukat a vstaneš",
        ],
        [CaughtPrefix] =
        [
            "Someone reached the toilet while you were still on it", "Кто-то пришёл в туалет, пока вы ещё сидели",
            "Qualcuno è arrivato al bagno mentre eri ancora seduto", "Alguien llegó al baño mientras seguías sentado",
            "Quelqu'un est arrivé aux toilettes pendant que vous y étiez encore", "Jemand kam zum Klo, während du noch draufsaßt",
            "你還坐著的時候，有人到了廁所", "你还坐着的时候，有人到了厕所", "Alguém chegou ao banheiro enquanto você ainda estava nele",
            "まだ座っているうちに誰かがトイレに来た", "아직 앉아 있는 동안 누군가 화장실에 왔습니다",
            "Ktoś dotarł do toalety, gdy jeszcze na niej siedziałeś", "Iemand kwam bij de wc terwijl je er nog op zat",
            "Någon kom till toaletten medan du fortfarande satt där", "Sen daha oturuyorken biri tuvalete geldi",
            "Někdo přišel na záchod, když jsi na něm ještě seděl",
        ],
        [BeforePrefix] =
        [
            "Someone was at the toilet before you got there", "Кто-то занял туалет раньше, чем вы дошли",
            "Qualcuno era al bagno prima che arrivassi", "Alguien estaba en el baño antes de que llegaras",
            "Quelqu'un était aux toilettes avant votre arrivée", "Jemand war vor dir am Klo",
            "你到之前，已經有人在廁所了", "你到之前，已经有人在厕所了", "Alguém estava no banheiro antes de você chegar",
            "着く前に誰かがトイレにいた", "도착하기 전에 누군가 화장실을 차지했습니다",
            "Ktoś był w toalecie, zanim tam dotarłeś", "Iemand was al bij de wc voordat jij er was",
            "Någon var vid toaletten innan du kom dit", "Sen varmadan biri tuvaletteydi",
            "Někdo byl na záchodě dřív, než jsi tam došel",
        ],
        [CaughtPrefix + "Кот"] =
        [
            "The cat reached the toilet while you were still on it", "Кот пришёл к лотку, пока вы ещё на нём сидели",
            "Il gatto è arrivato alla lettiera mentre eri ancora sopra", "El gato llegó al arenero mientras seguías encima",
            "Le chat est arrivé à sa litière pendant que vous y étiez encore", "Die Katze kam zum Katzenklo, während du noch draufsaßt",
            "你還坐在貓砂盆上時，貓來了", "你还坐在猫砂盆上时，猫来了", "O gato chegou à caixa de areia enquanto você ainda estava nela",
            "まだ猫のトイレに座っているうちに猫が来た", "아직 고양이 화장실에 앉아 있는데 고양이가 왔습니다",
            "Kot dotarł do kuwety, gdy jeszcze na niej siedziałeś", "De kat kwam bij de kattenbak terwijl je er nog op zat",
            "Katten kom till lådan medan du fortfarande satt där", "Sen daha kum kabındayken kedi geldi",
            "Kočka přišla k záchodku, když jsi na něm ještě seděl",
        ],
        [BeforePrefix + "Кот"] =
        [
            "The cat was on its litter box before you got there", "Кот занял свой лоток раньше, чем вы дошли",
            "Il gatto era nella lettiera prima che arrivassi", "El gato estaba en su arenero antes de que llegaras",
            "Le chat était sur sa litière avant votre arrivée", "Die Katze saß vor dir auf ihrem Katzenklo",
            "你到之前，貓已經在牠的貓砂盆了", "你到之前，猫已经在它的猫砂盆了", "O gato estava na caixa de areia antes de você chegar",
            "着く前に猫が自分のトイレにいた", "도착하기 전에 고양이가 자기 화장실을 차지했습니다",
            "Kot był w kuwecie, zanim tam dotarłeś", "De kat zat al in de kattenbak voordat jij er was",
            "Katten satt i sin låda innan du kom dit", "Sen varmadan kedi kum kabına oturmuştu",
            "Kočka byla na svém záchodku dřív, než jsi tam došel",
        ],
        [CaughtPrefix + "Строитель"] =
        [
            "The builder reached the booth while you were still in it", "Строитель добежал до кабинки, пока вы ещё сидели",
            "Il muratore è arrivato alla cabina mentre eri ancora dentro", "El obrero llegó a la cabina mientras seguías dentro",
            "L'ouvrier est arrivé à la cabine pendant que vous y étiez encore", "Der Bauarbeiter kam zur Kabine, während du noch drin warst",
            "你還在流動廁所裡時，工人到了", "你还在移动厕所里时，工人到了", "O pedreiro chegou à cabine enquanto você ainda estava nela",
            "まだ中にいるうちに作業員が仮設トイレに来た", "아직 안에 있는데 인부가 간이 화장실에 왔습니다",
            "Budowlaniec dobiegł do budki, gdy jeszcze w niej siedziałeś", "De bouwvakker kwam bij de cabine terwijl je er nog in zat",
            "Byggjobbaren kom till båset medan du fortfarande var där", "Sen daha içerideyken inşaatçı kabine geldi",
            "Stavbař doběhl ke kabince, když jsi v ní ještě seděl",
        ],
        [BeforePrefix + "Строитель"] =
        [
            "The builder got into the booth before you", "Строитель занял кабинку раньше вас",
            "Il muratore è entrato nella cabina prima di te", "El obrero se metió en la cabina antes que tú",
            "L'ouvrier est entré dans la cabine avant vous", "Der Bauarbeiter war vor dir in der Kabine",
            "工人比你先進了流動廁所", "工人比你先进了移动厕所", "O pedreiro entrou na cabine antes de você",
            "作業員が先に仮設トイレに入った", "인부가 먼저 간이 화장실에 들어갔습니다",
            "Budowlaniec wszedł do budki przed tobą", "De bouwvakker was eerder in de cabine",
            "Byggjobbaren hann in i båset före dig", "İnşaatçı kabine senden önce girdi",
            "Stavbař vlezl do kabinky dřív než ty",
        ],
        [CaughtPrefix + "Трамвай"] =
        [
            "The next tram came by while you were still behind the bush", "Следующий трамвай подъехал, пока вы ещё сидели за кустом",
            "Il tram successivo è passato mentre eri ancora dietro il cespuglio", "El siguiente tranvía pasó mientras seguías detrás del arbusto",
            "Le tram suivant est passé pendant que vous étiez encore derrière le buisson", "Die nächste Bahn kam, während du noch hinter dem Busch warst",
            "你還躲在樹叢後面時，下一班電車來了", "你还躲在树丛后面时，下一班电车来了", "O próximo bonde passou enquanto você ainda estava atrás do arbusto",
            "まだ茂みの陰にいるうちに次の路面電車が来た", "아직 덤불 뒤에 있는데 다음 전차가 왔습니다",
            "Następny tramwaj przejechał, gdy jeszcze siedziałeś za krzakiem", "De volgende tram kwam langs terwijl je nog achter de struik zat",
            "Nästa spårvagn kom medan du fortfarande satt bakom busken", "Sen daha çalının arkasındayken sonraki tramvay geldi",
            "Další tramvaj přijela, když jsi ještě seděl za keřem",
        ],
        [BeforePrefix + "Трамвай"] =
        [
            "The tram was by the bush before you got behind it", "Трамвай был у куста раньше, чем вы за него зашли",
            "Il tram era al cespuglio prima che ci arrivassi", "El tranvía estaba junto al arbusto antes de que llegaras",
            "Le tram était près du buisson avant que vous y arriviez", "Die Bahn war vor dir am Busch",
            "你躲到樹叢後之前，電車就在那裡了", "你躲到树丛后之前，电车就在那里了", "O bonde estava no arbusto antes de você chegar",
            "茂みの陰に入る前に路面電車がそこにいた", "덤불 뒤로 가기 전에 전차가 이미 와 있었습니다",
            "Tramwaj był przy krzaku, zanim się za nim schowałeś", "De tram stond al bij de struik voordat jij er was",
            "Spårvagnen var vid busken innan du kom dit", "Sen çalının arkasına geçmeden tramvay oradaydı",
            "Tramvaj byla u keře dřív, než ses za něj schoval",
        ],
        [CaughtPrefix + "Охранник"] =
        [
            "The guard reached the director's toilet while you were still on it", "Охранник дошёл до туалета директора, пока вы ещё сидели",
            "La guardia è arrivata al bagno del regista mentre eri ancora seduto", "El guardia llegó al baño del director mientras seguías sentado",
            "Le gardien est arrivé aux toilettes du metteur en scène pendant que vous y étiez encore", "Der Wachmann kam zum Klo des Regisseurs, während du noch draufsaßt",
            "你還坐在導演的馬桶上時，警衛來了", "你还坐在导演的马桶上时，保安来了", "O segurança chegou ao banheiro do diretor enquanto você ainda estava nele",
            "まだ座っているうちに警備員が監督のトイレに来た", "아직 앉아 있는데 경비원이 감독의 화장실에 왔습니다",
            "Ochroniarz dotarł do toalety reżysera, gdy jeszcze na niej siedziałeś", "De bewaker kwam bij de wc van de regisseur terwijl je er nog op zat",
            "Vakten kom till regissörens toalett medan du fortfarande satt där", "Sen daha oturuyorken bekçi yönetmenin tuvaletine geldi",
            "Strážný přišel k režisérovu záchodu, když jsi na něm ještě seděl",
        ],
        [BeforePrefix + "Охранник"] =
        [
            "The guard was at the director's toilet before you got there", "Охранник занял туалет директора раньше, чем вы дошли",
            "La guardia era al bagno del regista prima che arrivassi", "El guardia estaba en el baño del director antes de que llegaras",
            "Le gardien était aux toilettes du metteur en scène avant votre arrivée", "Der Wachmann war vor dir am Klo des Regisseurs",
            "你到之前，警衛已經守在導演的馬桶旁", "你到之前，保安已经守在导演的马桶旁", "O segurança estava no banheiro do diretor antes de você chegar",
            "着く前に警備員が監督のトイレにいた", "도착하기 전에 경비원이 감독의 화장실을 차지했습니다",
            "Ochroniarz był przy toalecie reżysera, zanim tam dotarłeś", "De bewaker stond al bij de wc van de regisseur voordat jij er was",
            "Vakten var vid regissörens toalett innan du kom dit", "Sen varmadan bekçi yönetmenin tuvaletindeydi",
            "Strážný byl u režisérova záchodu dřív, než jsi tam došel",
        ],
    };

    /// <summary>Whether the texts know <paramref name="id"/>.</summary>
    public static bool Has(string id) => Texts.ContainsKey(id);

    /// <summary>The text in <paramref name="language"/>, the English where that one is missing, the id itself when unknown.</summary>
    public static string Get(string id, GameManager.Language language) =>
        Texts.TryGetValue(id, out var all) ? PlayerTexts.Pick(all, language) : id;

    /// <summary>In the language the player has chosen.</summary>
    public static string Get(string id) => Get(id, PlayerTexts.ChosenLanguage);

    /// <summary>Why the race to a toilet was lost to <paramref name="enemyName"/>.</summary>
    public static string RaceLost(string enemyName, bool enemyWasThereFirst, GameManager.Language language)
    {
        // The two prefixes separate two ways of losing: the enemy was already at the toilet, or it
        // arrived while the hero was still seated. Each prefix is also a complete key with a
        // general sentence of its own, and the fallback below relies on that. If either bare row
        // were removed, a loss to an unnamed enemy would show the raw text "caught:" or "before:"
        // to the player.
        string prefix = enemyWasThereFirst ? BeforePrefix : CaughtPrefix;
        // Joined with nothing between, since the prefix already ends in a colon: "caught:" and
        // "Кот" give "caught:Кот", the same way the table builds its keys. A null or empty name
        // adds nothing, so the result is the bare prefix, which is itself a key, and the general
        // sentence comes out without a special case. A name with anything extra, such as "Кот 2",
        // matches no row and is treated as an unnamed enemy.
        string named = prefix + enemyName;
        // Has is asked first because Get answers an unknown id with the id itself, which would put
        // "before:" and a scene name on the screen. For example, "Кот" with enemyWasThereFirst
        // false finds "caught:Кот" and in English gives "The cat reached the toilet while you were
        // still on it". A name without a row, say "Dog" with true, fails the check, so "before:"
        // is looked up instead and gives "Someone was at the toilet before you got there". An
        // enemy needs both a "caught:" and a "before:" row to be named in either case; with one
        // missing, only that case turns general.
        return Get(Has(named) ? named : prefix, language);
    }
}
