/*
 * Turns a text id into words through one static table, where each id keys an array of translations
 * and the numeric value of GameManager.Language is the position in it. The one-argument Get reads
 * the language from the live game manager and passes it to the two-argument Get, which looks the
 * id up and lets Pick choose the slot. Has tells a known id from one that Get would hand back
 * unchanged. Nothing here writes to the table once it is built, so the calls need no order, and
 * the only outside state read is GameManager.instance. Placeholders come back unfilled, so filling
 * them is the caller's work.
 */
namespace GutRush.Game.UI;

/// <summary>
/// The texts the desktop additions show a player (leaderboard lines, the clock's results, the
/// time-out reason, the how-to-play card), each in the 16 languages in one place. A text with a
/// language missing reads the English.
/// </summary>
public static class PlayerTexts
{
    /// <summary>
    /// LocalBestRuns.Show writes this into the first line under the header when the list has no
    /// rows. It does so after RefreshLikeGlobal, because that call blanks each line first and would
    /// wipe the message. The constant is also the table key, and its value is what a player would
    /// read if the entry were removed, since Get returns an unknown id as it is.
    /// </summary>
    public const string NoRunsYet = "NoRunsYet";
    /// <summary>
    /// The medal word for scores from 1 to 39999. LocalBestRuns.Describe reaches it last, after the
    /// gold and silver tests fail, and leaves the medal out altogether below 1, so a score of 0
    /// gives only the level and the date.
    /// </summary>
    public const string Bronze = "Bronze";
    /// <summary>
    /// The medal word from PauseMenu.SilverScore up to just under GoldScore, that is 40000 to
    /// 79999. The words stand in the middle of a line such as "Level 1 · silver · 2026-12-24",
    /// which is why the English is in lower case.
    /// </summary>
    public const string Silver = "Silver";
    /// <summary>
    /// The medal word from PauseMenu.GoldScore (80000) upwards. Describe tests it before silver,
    /// because a score of 80000 passes both tests. The results panel picks its sprite by the same
    /// two constants, so moving a limit there changes the board's words and the medal picture
    /// together.
    /// </summary>
    public const string Gold = "Gold";
    /// <summary>
    /// A format string, not a finished text: Describe puts the level's number in for {0} with
    /// string.Format. The number is what follows the first five characters of the run's level name,
    /// so "Level12" gives "12" and then "Level 12", while a name of five characters or fewer goes
    /// in whole. Each translation has to keep {0}: without it the number vanishes silently, and an
    /// unpaired brace makes string.Format throw.
    /// </summary>
    public const string LevelName = "LevelName";
    /// <summary>
    /// A complete phrase with no placeholder in any of its 16 translations, so the result of Get
    /// can be shown as it comes.
    /// </summary>
    public const string TimeUp = "TimeUp";
    /// <summary>
    /// The card's heading, a bare phrase with nothing to fill in. It is kept apart from the rows so
    /// that a caller replacing "{alt}" need not touch it.
    /// </summary>
    public const string HowToPlayTitle = "HowToPlayTitle";
    /// <summary>
    /// The sentence that explains the goal and the way to lose: the clock stands for the gut, and a
    /// toilet must be reached before it runs out. It names no key, so it has no "{alt}" and stays
    /// right when the controls are rebound.
    /// </summary>
    public const string HowToPlayIntro = "HowToPlayIntro";
    /// <summary>The how-to-play card's rows; "{alt}" is where the other keys and buttons go.</summary>
    public const string HowToWalk = "HowToWalk";
    /// <summary>
    /// Here "{alt}" opens a bracketed list that goes on with the click on the right half of the
    /// screen, so an empty replacement would leave the bracket starting with a comma. The token is
    /// a name, not a number: it has to be replaced as plain text, because string.Format throws on
    /// it.
    /// </summary>
    public const string HowToUse = "HowToUse";
    /// <summary>
    /// This row has no "{alt}" in any language. It tells the player that the level is won by
    /// ceasing to tap once the gut is empty. Late taps are expected all the same, and
    /// PauseMenu.OnUpdate ignores presses on the results until the input has rested for
    /// QuietBeforePress (0.6 s).
    /// </summary>
    public const string HowToToilet = "HowToToilet";
    /// <summary>
    /// The gain of 5 seconds and the loss of 10 are typed into each of the 16 translations rather
    /// than filled in. If the dial's reward or penalty changes, all 16 strings have to be edited by
    /// hand, or the card will tell the player the wrong numbers.
    /// </summary>
    public const string HowToDial = "HowToDial";
    /// <summary>
    /// States a second way to lose besides the clock: a rival who takes the toilet first. The
    /// player must both arrive and leave ahead of them, so a translation that mentions only
    /// arriving would mislead. There is no "{alt}" here.
    /// </summary>
    public const string HowToEnemy = "HowToEnemy";
    /// <summary>
    /// The key names are all that stands inside the brackets, so an empty replacement would show as
    /// "Pause ()". The brackets belong to the translation, full-width ones in Chinese and Japanese,
    /// and the replacement should therefore bring none of its own.
    /// </summary>
    public const string HowToPause = "HowToPause";
    /// <summary>
    /// A prompt sentence, not the name of a key. Key names are stored under KeyPrefix, so looking
    /// up the word "AnyKey" as a key would ask for "key:AnyKey", find nothing and get that id back.
    /// </summary>
    public const string AnyKey = "AnyKey";
    /// <summary>A key's name, or a word of one, on the controls page: "key:" + the word.</summary>
    public const string KeyPrefix = "key:";

    // In the order of GameManager.Language: en ru it es fr de zh-TW zh-CN pt ja ko pl nl sv tr cs.
    private static readonly Dictionary<string, string[]> Texts = new()
    {
        [NoRunsYet] =
        [
            "No runs yet: finish a level to get on the board",
            "Пока пусто: пройдите уровень, чтобы попасть в таблицу",
            "Ancora nessuna partita: finisci un livello per entrare in classifica",
            "Aún no hay partidas: termina un nivel para entrar en la tabla",
            "Aucune partie pour l'instant : finissez un niveau pour entrer au tableau",
            "Noch keine Läufe: schaff ein Level, um auf die Tafel zu kommen",
            "還沒有紀錄：完成一個關卡就能上榜",
            "还没有记录：完成一个关卡就能上榜",
            "Ainda sem partidas: termine um nível para entrar no placar",
            "まだ記録がありません。ステージをクリアすると載ります",
            "아직 기록이 없습니다. 레벨을 깨면 올라갑니다",
            "Jeszcze pusto: ukończ poziom, by trafić na tablicę",
            "Nog geen runs: haal een level om op het bord te komen",
            "Inga rundor än: klara en nivå för att hamna på tavlan",
            "Henüz kayıt yok: tabloya girmek için bir bölümü bitir",
            "Zatím nic: dokonči úroveň a dostaneš se na tabuli",
        ],
        [Bronze] = ["bronze", "бронза", "bronzo", "bronce", "bronze", "Bronze", "銅牌", "铜牌", "bronze", "銅", "동메달", "brąz", "brons", "brons", "bronz", "bronz"],
        [Silver] = ["silver", "серебро", "argento", "plata", "argent", "Silber", "銀牌", "银牌", "prata", "銀", "은메달", "srebro", "zilver", "silver", "gümüş", "stříbro"],
        [Gold] = ["gold", "золото", "oro", "oro", "or", "Gold", "金牌", "金牌", "ouro", "金", "금메달", "złoto", "goud", "guld", "altın", "zlato"],
        [LevelName] = ["Level {0}", "Уровень {0}", "Livello {0}", "Nivel {0}", "Niveau {0}", "Level {0}", "第 {0} 關", "第 {0} 关", "Nível {0}", "ステージ {0}", "레벨 {0}", "Poziom {0}", "Level {0}", "Nivå {0}", "Bölüm {0}", "Úroveň {0}"],
        [TimeUp] = ["Time ran out", "Время вышло", "Tempo scaduto", "Se acabó el tiempo", "Temps écoulé", "Die Zeit ist um", "時間到了", "时间到了", "O tempo acabou", "時間切れ", "시간이 다 됐습니다", "Czas minął", "De tijd is op", "Tiden tog slut", "Süre doldu", "Čas vypršel"],
        [HowToPlayTitle] = ["How to play", "Как играть", "Come si gioca", "Cómo jugar", "Comment jouer", "So wird gespielt", "玩法說明", "玩法说明", "Como jogar", "遊び方", "게임 방법", "Jak grać", "Zo speel je", "Så spelar du", "Nasıl oynanır", "Jak hrát"],
        [HowToPlayIntro] =
        [
            "The clock is your gut: reach a toilet before it runs out.",
            "Часы — это ваш живот: доберитесь до туалета, пока время не вышло.",
            "L'orologio è la tua pancia: raggiungi un bagno prima che finisca.",
            "El reloj es tu barriga: llega a un baño antes de que se acabe.",
            "L'horloge, c'est votre ventre : atteignez des toilettes avant la fin.",
            "Die Uhr ist dein Bauch: erreiche ein Klo, bevor sie abläuft.",
            "時鐘就是你的肚子：在時間用完前趕到廁所。",
            "时钟就是你的肚子：在时间用完前赶到厕所。",
            "O relógio é a sua barriga: chegue a um banheiro antes que acabe.",
            "時計はあなたのお腹：時間切れになる前にトイレへ。",
            "시계는 당신의 배입니다: 시간이 다 되기 전에 화장실에 가세요.",
            "Zegar to twój brzuch: dotrzyj do toalety, zanim się skończy.",
            "De klok is je buik: haal een wc voordat hij afloopt.",
            "Klockan är din mage: nå en toalett innan den tar slut.",
            "Saat senin karnın: süre bitmeden bir tuvalete ulaş.",
            "Hodiny jsou tvoje břicho: dojdi na záchod, než vyprší.",
        ],
        [HowToWalk] =
        [
            "Walk left and right ({alt}, the stick on screen, a gamepad's left stick)",
            "Идти влево и вправо ({alt}, джойстик на экране, левый стик геймпада)",
            "Cammina a sinistra e a destra ({alt}, la levetta sullo schermo, la levetta sinistra del gamepad)",
            "Andar a izquierda y derecha ({alt}, la palanca en pantalla, la palanca izquierda del mando)",
            "Marcher à gauche et à droite ({alt}, le joystick à l'écran, le stick gauche de la manette)",
            "Nach links und rechts gehen ({alt}, der Stick auf dem Bildschirm, der linke Stick des Gamepads)",
            "向左、向右走（{alt}、螢幕上的搖桿、手把的左搖桿）",
            "向左、向右走（{alt}、屏幕上的摇杆、手柄的左摇杆）",
            "Andar para a esquerda e a direita ({alt}, o controle na tela, o analógico esquerdo do gamepad)",
            "左右に歩く（{alt}、画面のスティック、ゲームパッドの左スティック）",
            "왼쪽·오른쪽으로 걷기 ({alt}, 화면의 스틱, 게임패드 왼쪽 스틱)",
            "Chodzenie w lewo i w prawo ({alt}, gałka na ekranie, lewa gałka pada)",
            "Naar links en rechts lopen ({alt}, de stick op het scherm, de linkerstick van een gamepad)",
            "Gå åt vänster och höger ({alt}, spaken på skärmen, handkontrollens vänstra spak)",
            "Sola ve sağa yürü ({alt}, ekrandaki çubuk, oyun kumandasının sol çubuğu)",
            "Chůze doleva a doprava ({alt}, páčka na obrazovce, levá páčka gamepadu)",
        ],
        [HowToUse] =
        [
            "Use what is highlighted: a door, a person, an item, a toilet ({alt}, a click on the right half)",
            "Использовать то, что подсвечено: дверь, человека, предмет, туалет ({alt}, щелчок по правой половине)",
            "Usa ciò che è evidenziato: una porta, una persona, un oggetto, un bagno ({alt}, un clic sulla metà destra)",
            "Usa lo que está resaltado: una puerta, una persona, un objeto, un baño ({alt}, un clic en la mitad derecha)",
            "Utiliser ce qui est en surbrillance : une porte, une personne, un objet, des toilettes ({alt}, un clic sur la moitié droite)",
            "Benutzen, was hervorgehoben ist: Tür, Person, Gegenstand, Klo ({alt}, ein Klick auf die rechte Hälfte)",
            "使用亮起的東西：門、人物、物品、馬桶（{alt}、點擊畫面右半邊）",
            "使用亮起的东西：门、人物、物品、马桶（{alt}、点击屏幕右半边）",
            "Usar o que está em destaque: uma porta, uma pessoa, um objeto, um vaso ({alt}, um clique na metade direita)",
            "光っているものを使う：ドア、人、アイテム、トイレ（{alt}、画面の右半分をクリック）",
            "빛나는 것을 사용: 문, 사람, 물건, 변기 ({alt}, 화면 오른쪽 절반 클릭)",
            "Użyj tego, co podświetlone: drzwi, osoby, przedmiotu, toalety ({alt}, kliknięcie prawej połowy)",
            "Gebruik wat oplicht: een deur, een persoon, een voorwerp, een wc ({alt}, een klik op de rechterhelft)",
            "Använd det som är markerat: en dörr, en person, en sak, en toalett ({alt}, ett klick på högra halvan)",
            "Parlayanı kullan: kapı, kişi, eşya, tuvalet ({alt}, sağ yarıya tıklama)",
            "Použij, co je zvýrazněné: dveře, osobu, věc, záchod ({alt}, kliknutí na pravou polovinu)",
        ],
        [HowToToilet] =
        [
            "On the toilet, tap to empty the gut; once it is empty, stop tapping: the hero stands up and the level is won.",
            "На унитазе жмите, чтобы опустошить живот; когда он пуст, перестаньте жать: герой встанет, и уровень пройден.",
            "Sul water, premi più volte per svuotare la pancia; quando è vuota smetti: l'eroe si alza e il livello è vinto.",
            "En el váter, pulsa para vaciar la barriga; cuando esté vacía, deja de pulsar: el héroe se levanta y ganas el nivel.",
            "Sur les toilettes, tapotez pour vider le ventre ; une fois vide, arrêtez : le héros se lève et le niveau est gagné.",
            "Auf dem Klo tippen, um den Bauch zu leeren; ist er leer, hör auf: der Held steht auf und das Level ist geschafft.",
            "坐上馬桶後連續按來清空肚子；清空後就停手：主角站起來，這關就過了。",
            "坐上马桶后连续按来清空肚子；清空后就停手：主角站起来，这关就过了。",
            "No vaso, toque para esvaziar a barriga; quando estiver vazia, pare de tocar: o herói se levanta e o nível está ganho.",
            "トイレでは連打してお腹を空に。空になったら連打をやめると、立ち上がってステージクリア。",
            "변기에서는 연타해서 배를 비우세요. 다 비우면 멈추세요: 주인공이 일어나면 레벨 통과입니다.",
            "Na toalecie stukaj, by opróżnić brzuch; gdy jest pusty, przestań: bohater wstaje i poziom jest wygrany.",
            "Op de wc tik je om je buik te legen; is hij leeg, stop dan: de held staat op en het level is gehaald.",
            "På toaletten trycker du för att tömma magen; när den är tom slutar du: hjälten reser sig och nivån är klar.",
            "Tuvalette karnını boşaltmak için bas; boşalınca basmayı bırak: kahraman kalkar ve bölüm kazanılır.",
            "Na záchodě ťukej, ať se břicho vyprázdní; když je prázdné, přestaň: hrdina vstane a úroveň je vyhraná.",
        ],
        [HowToDial] =
        [
            "A dial pops up as you walk: press while the needle is in the green (+5 s). Miss: −10 s.",
            "На ходу появляется шкала: нажмите, когда стрелка в зелёном (+5 с). Промах стоит 10 с.",
            "Camminando compare un quadrante: premi quando la lancetta è nel verde (+5 s). Mancarlo costa 10 s.",
            "Al andar aparece un dial: pulsa cuando la aguja esté en el verde (+5 s). Fallar cuesta 10 s.",
            "En marchant, un cadran apparaît : appuyez quand l'aiguille est dans le vert (+5 s). Le rater coûte 10 s.",
            "Beim Gehen erscheint eine Skala: drück, wenn der Zeiger im Grünen ist (+5 s). Daneben kostet 10 s.",
            "走路時會跳出刻度盤：指針在綠色區時按下（+5 秒）。沒按中扣 10 秒。",
            "走路时会弹出刻度盘：指针在绿色区时按下（+5 秒）。没按中扣 10 秒。",
            "Ao andar surge um mostrador: aperte quando o ponteiro estiver no verde (+5 s). Errar custa 10 s.",
            "歩くとダイヤルが出ます：針が緑に入ったら押す（+5 秒）。外すと 10 秒減ります。",
            "걷다 보면 다이얼이 나옵니다: 바늘이 초록색일 때 누르세요 (+5초). 놓치면 10초가 줄어듭니다.",
            "Podczas chodzenia pojawia się tarcza: naciśnij, gdy wskazówka jest na zielonym (+5 s). Pudło kosztuje 10 s.",
            "Onderweg verschijnt een wijzerplaat: druk als de wijzer in het groen staat (+5 s). Mis kost 10 s.",
            "När du går dyker en skala upp: tryck när visaren är i det gröna (+5 s). En miss kostar 10 s.",
            "Yürürken bir kadran çıkar: ibre yeşildeyken bas (+5 sn). Kaçırmak 10 sn götürür.",
            "Při chůzi se objeví stupnice: stiskni, když je ručička v zeleném (+5 s). Minutí stojí 10 s.",
        ],
        [HowToEnemy] =
        [
            "Someone may race you to a toilet: get there and off it first, or the level is lost.",
            "Кто-то может бежать к тому же туалету: успейте раньше и уйдите, иначе уровень проигран.",
            "Qualcuno può correre al tuo stesso bagno: arriva e rialzati prima, o il livello è perso.",
            "Alguien puede correr hacia tu mismo baño: llega y sal antes, o pierdes el nivel.",
            "Quelqu'un peut filer vers les mêmes toilettes : arrivez et repartez avant, sinon le niveau est perdu.",
            "Jemand rennt vielleicht zum selben Klo: sei vorher da und wieder weg, sonst ist das Level verloren.",
            "可能有人跟你搶同一間廁所：要先到、先離開，不然這關就輸了。",
            "可能有人跟你抢同一间厕所：要先到、先离开，不然这关就输了。",
            "Alguém pode correr para o mesmo banheiro: chegue e saia antes, ou o nível está perdido.",
            "同じトイレを狙って走ってくる者がいるかも：先に着いて先に出ないとステージ失敗。",
            "누군가 같은 화장실로 달려올 수 있습니다: 먼저 도착해서 먼저 나오지 않으면 레벨 실패입니다.",
            "Ktoś może pędzić do tej samej toalety: zdąż przed nim i wyjdź, inaczej poziom przegrany.",
            "Iemand kan naar dezelfde wc racen: wees er eerder en ga er eerder af, anders is het level verloren.",
            "Någon kan springa till samma toalett: hinn dit och gå därifrån först, annars är nivån förlorad.",
            "Biri aynı tuvalete koşuyor olabilir: önce var ve önce kalk, yoksa bölümü kaybedersin.",
            "Někdo může běžet na stejný záchod: buď tam dřív a odejdi dřív, jinak je úroveň prohraná.",
        ],
        [HowToPause] = ["Pause ({alt})", "Пауза ({alt})", "Pausa ({alt})", "Pausa ({alt})", "Pause ({alt})", "Pause ({alt})", "暫停（{alt}）", "暂停（{alt}）", "Pausa ({alt})", "ポーズ（{alt}）", "일시 정지 ({alt})", "Pauza ({alt})", "Pauze ({alt})", "Paus ({alt})", "Duraklat ({alt})", "Pauza ({alt})"],
        [AnyKey] = ["Press any key", "Нажмите любую клавишу", "Premi un tasto", "Pulsa cualquier tecla", "Appuyez sur une touche", "Drück eine beliebige Taste", "按任意鍵", "按任意键", "Aperte qualquer tecla", "何かキーを押してください", "아무 키나 누르세요", "Naciśnij dowolny klawisz", "Druk op een toets", "Tryck på valfri tangent", "Bir tuşa bas", "Stiskni libovolnou klávesu"],
        // The skill checks' grade words, as they float beside the clock (Russian as the dial says them).
        [Skillcheck.Excellent] = ["Great", "Отлично", "Ottimo", "Genial", "Super", "Super", "太棒了", "太棒了", "Ótimo", "すごい", "훌륭해요", "Świetnie", "Top", "Toppen", "Harika", "Skvěle"],
        [Skillcheck.Good] = ["Good", "Хорошо", "Bene", "Bien", "Bien", "Gut", "不錯", "不错", "Bom", "いいね", "좋아요", "Dobrze", "Goed", "Bra", "İyi", "Dobře"],
        [Skillcheck.Early] = ["Too early", "Рано", "Troppo presto", "Demasiado pronto", "Trop tôt", "Zu früh", "太早了", "太早了", "Cedo demais", "早すぎ", "너무 빨라요", "Za wcześnie", "Te vroeg", "För tidigt", "Çok erken", "Moc brzy"],
        [Skillcheck.Late] = ["Too late", "Поздно", "Troppo tardi", "Demasiado tarde", "Trop tard", "Zu spät", "太晚了", "太晚了", "Tarde demais", "遅すぎ", "너무 늦어요", "Za późno", "Te laat", "För sent", "Çok geç", "Moc pozdě"],
        // The names of the keys on the controls page, and the words they are made of ("L Shift", "Pad Up").
        [KeyPrefix + "Space"] = ["Space", "Пробел", "Spazio", "Espacio", "Espace", "Leertaste", "空白鍵", "空格键", "Espaço", "スペース", "스페이스", "Spacja", "Spatie", "Mellanslag", "Boşluk", "Mezerník"],
        [KeyPrefix + "Enter"] = ["Enter", "Ввод", "Invio", "Intro", "Entrée", "Eingabe", "輸入鍵", "回车键", "Enter", "エンター", "엔터", "Enter", "Enter", "Retur", "Enter", "Enter"],
        [KeyPrefix + "Escape"] = ["Esc", "Esc", "Esc", "Esc", "Échap", "Esc", "Esc", "Esc", "Esc", "Esc", "Esc", "Esc", "Esc", "Esc", "Esc", "Esc"],
        [KeyPrefix + "Tab"] = ["Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab鍵", "Tab键", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab"],
        [KeyPrefix + "Backspace"] = ["Backspace", "Забой", "Backspace", "Retroceso", "Effacer", "Rücktaste", "退格鍵", "退格键", "Backspace", "バックスペース", "백스페이스", "Backspace", "Backspace", "Backsteg", "Geri sil", "Backspace"],
        [KeyPrefix + "Left"] = ["Left", "Влево", "Sinistra", "Izquierda", "Gauche", "Links", "左", "左", "Esquerda", "左", "왼쪽", "Lewo", "Links", "Vänster", "Sol", "Vlevo"],
        [KeyPrefix + "Right"] = ["Right", "Вправо", "Destra", "Derecha", "Droite", "Rechts", "右", "右", "Direita", "右", "오른쪽", "Prawo", "Rechts", "Höger", "Sağ", "Vpravo"],
        [KeyPrefix + "Up"] = ["Up", "Вверх", "Su", "Arriba", "Haut", "Hoch", "上", "上", "Cima", "上", "위", "Góra", "Omhoog", "Upp", "Yukarı", "Nahoru"],
        [KeyPrefix + "Down"] = ["Down", "Вниз", "Giù", "Abajo", "Bas", "Runter", "下", "下", "Baixo", "下", "아래", "Dół", "Omlaag", "Ned", "Aşağı", "Dolů"],
        [KeyPrefix + "Insert"] = ["Insert", "Вставка", "Ins", "Insert", "Inser", "Einfg", "插入", "插入", "Insert", "挿入", "삽입", "Insert", "Insert", "Insert", "Ekle", "Insert"],
        [KeyPrefix + "Delete"] = ["Delete", "Удалить", "Canc", "Supr", "Suppr", "Entf", "刪除", "删除", "Delete", "削除", "삭제", "Delete", "Delete", "Delete", "Sil", "Delete"],
        [KeyPrefix + "Home"] = ["Home", "В начало", "Inizio", "Inicio", "Début", "Pos1", "Home", "Home", "Home", "Home", "Home", "Home", "Home", "Home", "Home", "Home"],
        [KeyPrefix + "End"] = ["End", "В конец", "Fine", "Fin", "Fin", "Ende", "End", "End", "End", "End", "End", "End", "End", "End", "Son", "End"],
        [KeyPrefix + "PageUp"] = ["Page Up", "Стр. вверх", "Pag su", "Re Pág", "Pg préc", "Bild auf", "上一頁", "上一页", "Page Up", "Page Up", "Page Up", "Page Up", "Page Up", "Page Up", "Sayfa yukarı", "Page Up"],
        [KeyPrefix + "PageDown"] = ["Page Down", "Стр. вниз", "Pag giù", "Av Pág", "Pg suiv", "Bild ab", "下一頁", "下一页", "Page Down", "Page Down", "Page Down", "Page Down", "Page Down", "Page Down", "Sayfa aşağı", "Page Down"],
        [KeyPrefix + "Shift"] = ["Shift", "Shift", "Maiusc", "Mayús", "Maj", "Umschalt", "Shift", "Shift", "Shift", "Shift", "Shift", "Shift", "Shift", "Shift", "Shift", "Shift"],
        [KeyPrefix + "Control"] = ["Ctrl", "Ctrl", "Ctrl", "Ctrl", "Ctrl", "Strg", "Ctrl", "Ctrl", "Ctrl", "Ctrl", "Ctrl", "Ctrl", "Ctrl", "Ctrl", "Ctrl", "Ctrl"],
        [KeyPrefix + "Alt"] = ["Alt", "Alt", "Alt", "Alt", "Alt", "Alt", "Alt", "Alt", "Alt", "Alt", "Alt", "Alt", "Alt", "Alt", "Alt", "Alt"],
        [KeyPrefix + "LeftSide"] = ["L", "Л", "Sx", "Izq", "G", "L", "左", "左", "Esq", "左", "왼쪽", "L", "L", "V", "Sol", "L"],
        [KeyPrefix + "RightSide"] = ["R", "П", "Dx", "Der", "D", "R", "右", "右", "Dir", "右", "오른쪽", "P", "R", "H", "Sağ", "P"],
        [KeyPrefix + "Pad"] = ["Pad", "Геймпад", "Pad", "Mando", "Manette", "Pad", "手把", "手柄", "Controle", "パッド", "패드", "Pad", "Pad", "Kontroll", "Kol", "Ovladač"],
    };

    /// <summary>Whether the texts know <paramref name="id"/>.</summary>
    public static bool Has(string id) => Texts.ContainsKey(id);

    /// <summary>The text <paramref name="id"/> in <paramref name="language"/>, the English where that one is missing, or the id itself when unknown.</summary>
    public static string Get(string id, GameManager.Language language) =>
        Texts.TryGetValue(id, out var all) ? Pick(all, language) : id;

    /// <summary>In the language the player has chosen.</summary>
    public static string Get(string id) => Get(id, ChosenLanguage);

    /// <summary>A text's words in <paramref name="language"/> from its 16, the English where that one is missing.</summary>
    internal static string Pick(string[] all, GameManager.Language language)
    {
        // The enum's number is used directly as the array position, so the order of
        // GameManager.Language and the order of each translation array must stay the same. With
        // the 16 languages listed above the table, English is 0 and Czech is 15. Inserting a
        // language in the middle of the enum would shift each later one onto its neighbour's
        // words, with no error.
        int i = (int)language;
        // The unsigned comparison checks both ends at once: -1 becomes 4294967295 and fails just
        // as 16 does against a length of 16. The range test has to come first, because && then
        // keeps all[i] from being read out of bounds. An array of 15 asked for Czech (15) gives
        // the English, and so does a null or empty slot. The English slot itself is not tested, so
        // an array needs at least one element, and an empty first entry is returned as it is.
        return (uint)i < (uint)all.Length && !string.IsNullOrEmpty(all[i]) ? all[i] : all[0];
    }

    /// <summary>The player's language, English before a game manager exists.</summary>
    internal static GameManager.Language ChosenLanguage
    {
        // Worked out afresh on each read and not cached, so a change of language reaches the next
        // Get without any notice being sent. Words already written into a Text component stay in
        // the old language until their owner asks again and redraws them.
        get
        {
            // The static field is read once into a local, so the null test, the existence test and
            // the language all concern the same manager.
            var gm = GameManager.instance;
            // Two tests are needed because a reference can be non-null while the component behind
            // it is gone, for example when a scene has been torn down. The null test comes first
            // and short-circuits the other. If either fails, English is returned, which is also
            // the slot Pick falls back on, so a text can be asked for before the game has started.
            return gm != null && Component.Exists(gm) ? gm.data.language : GameManager.Language.EN;
        }
    }
}
