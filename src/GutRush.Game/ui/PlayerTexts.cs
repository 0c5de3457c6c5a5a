namespace GutRush.Game.UI;

/// <summary>
/// The texts the desktop additions show a player (leaderboard lines, the clock's results, the
/// game-over reason, the how-to-play card), each in the 16 languages in one place. A text with a
/// language missing reads the English.
/// </summary>
public static class PlayerTexts
{
    public const string NoRunsYet = "NoRunsYet";
    public const string Bronze = "Bronze";
    public const string Silver = "Silver";
    public const string Gold = "Gold";
    public const string LevelName = "LevelName";
    public const string TimeUp = "TimeUp";
    public const string EnemyFirst = "EnemyFirst";
    /// <summary>The sentence for an enemy the texts know, by its scene-object name: "first:" + name.</summary>
    public const string FirstPrefix = "first:";
    public const string HowToPlayTitle = "HowToPlayTitle";
    public const string HowToPlayBody = "HowToPlayBody";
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
        [EnemyFirst] =
        [
            "Someone got to the toilet first", "Кто-то успел в туалет первым", "Qualcuno è arrivato prima al bagno",
            "Alguien llegó antes al baño", "Quelqu'un est arrivé aux toilettes avant vous", "Jemand war zuerst auf dem Klo",
            "有人先搶到了廁所", "有人先抢到了厕所", "Alguém chegou antes ao banheiro", "誰かが先にトイレに着いた",
            "누군가 먼저 화장실에 도착했습니다", "Ktoś dotarł do toalety pierwszy", "Iemand was eerder bij de wc",
            "Någon hann först till toaletten", "Biri tuvalete senden önce vardı", "Někdo byl na záchodě dřív",
        ],
        [FirstPrefix + "Кот"] =
        [
            "The cat got to the toilet first", "Кот успел в туалет первым", "Il gatto è arrivato prima al bagno",
            "El gato llegó antes al baño", "Le chat est arrivé aux toilettes avant vous", "Die Katze war zuerst auf dem Klo",
            "貓先搶到了廁所", "猫先抢到了厕所", "O gato chegou antes ao banheiro", "猫が先にトイレに着いた",
            "고양이가 먼저 화장실에 도착했습니다", "Kot dotarł do toalety pierwszy", "De kat was eerder bij de wc",
            "Katten hann först till toaletten", "Kedi tuvalete senden önce vardı", "Kočka byla na záchodě dřív",
        ],
        [HowToPlayTitle] = ["How to play", "Как играть", "Come si gioca", "Cómo jugar", "Comment jouer", "So wird gespielt", "玩法說明", "玩法说明", "Como jogar", "遊び方", "게임 방법", "Jak grać", "Zo speel je", "Så spelar du", "Nasıl oynanır", "Jak hrát"],
        [HowToPlayBody] =
        [
            "Walk: A / D or the arrow keys (or the stick on screen)\n" +
            "Use a door, a person or the toilet: E, Space or a tap on the right half\n" +
            "Pause: Esc\n\n" +
            "The clock is your gut: reach a toilet before it runs out.\n" +
            "A dial pops up as you walk: press when the needle is in the green (+5 s);\n" +
            "missing it costs 10 s.\n" +
            "Someone else wants the toilet too: if they get there first, the level is lost.",

            "Ходьба: A / D или стрелки (или джойстик на экране)\n" +
            "Дверь, человек, туалет: E, пробел или касание правой половины экрана\n" +
            "Пауза: Esc\n\n" +
            "Часы — это ваш живот: доберитесь до туалета, пока они не кончились.\n" +
            "На ходу появляется шкала: нажмите, когда стрелка в зелёном (+5 с);\n" +
            "промах стоит 10 с.\n" +
            "Туалет нужен не только вам: кто успеет раньше, тот и выиграл.",

            "Cammina: A / D o le frecce (o la levetta sullo schermo)\n" +
            "Porta, persona o bagno: E, Spazio o un tocco sulla metà destra\n" +
            "Pausa: Esc\n\n" +
            "L'orologio è la tua pancia: raggiungi un bagno prima che finisca.\n" +
            "Camminando compare un quadrante: premi quando la lancetta è nel verde (+5 s);\n" +
            "mancarlo costa 10 s.\n" +
            "Anche qualcun altro vuole il bagno: se arriva prima, il livello è perso.",

            "Andar: A / D o las flechas (o la palanca en pantalla)\n" +
            "Puerta, persona o baño: E, Espacio o un toque en la mitad derecha\n" +
            "Pausa: Esc\n\n" +
            "El reloj es tu barriga: llega a un baño antes de que se acabe.\n" +
            "Al andar aparece un dial: pulsa cuando la aguja esté en el verde (+5 s);\n" +
            "fallar cuesta 10 s.\n" +
            "Alguien más quiere el baño: si llega antes, pierdes el nivel.",

            "Marcher : A / D ou les flèches (ou le joystick à l'écran)\n" +
            "Porte, personne ou toilettes : E, Espace ou une touche sur la moitié droite\n" +
            "Pause : Échap\n\n" +
            "L'horloge, c'est votre ventre : atteignez des toilettes avant la fin.\n" +
            "En marchant, un cadran apparaît : appuyez quand l'aiguille est dans le vert (+5 s) ;\n" +
            "le rater coûte 10 s.\n" +
            "Quelqu'un d'autre veut les toilettes : s'il arrive avant vous, le niveau est perdu.",

            "Gehen: A / D oder die Pfeiltasten (oder der Stick auf dem Bildschirm)\n" +
            "Tür, Person oder Klo: E, Leertaste oder ein Tipp auf die rechte Hälfte\n" +
            "Pause: Esc\n\n" +
            "Die Uhr ist dein Bauch: erreiche ein Klo, bevor sie abläuft.\n" +
            "Beim Gehen erscheint eine Skala: drück, wenn der Zeiger im Grünen ist (+5 s);\n" +
            "daneben kostet 10 s.\n" +
            "Jemand anderes will auch aufs Klo: ist er zuerst da, ist das Level verloren.",

            "行走：A / D 或方向鍵（或螢幕上的搖桿）\n" +
            "門、人物或馬桶：E、空白鍵或點擊畫面右半邊\n" +
            "暫停：Esc\n\n" +
            "時鐘就是你的肚子：在時間用完前趕到廁所。\n" +
            "走路時會跳出刻度盤：指針在綠色區時按下（+5 秒）；\n" +
            "沒按中扣 10 秒。\n" +
            "別人也想上廁所：如果被搶先，這關就輸了。",

            "行走：A / D 或方向键（或屏幕上的摇杆）\n" +
            "门、人物或马桶：E、空格键或点击屏幕右半边\n" +
            "暂停：Esc\n\n" +
            "时钟就是你的肚子：在时间用完前赶到厕所。\n" +
            "走路时会弹出刻度盘：指针在绿色区时按下（+5 秒）；\n" +
            "没按中扣 10 秒。\n" +
            "别人也想上厕所：如果被抢先，这关就输了。",

            "Andar: A / D ou as setas (ou o controle na tela)\n" +
            "Porta, pessoa ou vaso: E, Espaço ou um toque na metade direita\n" +
            "Pausa: Esc\n\n" +
            "O relógio é a sua barriga: chegue a um banheiro antes que acabe.\n" +
            "Ao andar surge um mostrador: aperte quando o ponteiro estiver no verde (+5 s);\n" +
            "errar custa 10 s.\n" +
            "Outra pessoa também quer o banheiro: se chegar antes, o nível está perdido.",

            "歩く：A / D または矢印キー（画面のスティックでも）\n" +
            "ドア・人・トイレ：E、スペース、または画面の右半分をタップ\n" +
            "ポーズ：Esc\n\n" +
            "時計はあなたのお腹：時間切れになる前にトイレへ。\n" +
            "歩くとダイヤルが出ます：針が緑に入ったら押す（+5 秒）。\n" +
            "外すと 10 秒減ります。\n" +
            "ほかにもトイレを狙う者がいます：先を越されたらステージ失敗。",

            "걷기: A / D 또는 방향키 (화면의 스틱도 가능)\n" +
            "문, 사람, 변기: E, 스페이스 또는 화면 오른쪽 절반 터치\n" +
            "일시정지: Esc\n\n" +
            "시계는 당신의 배입니다: 시간이 다 되기 전에 화장실에 가세요.\n" +
            "걷다 보면 다이얼이 나옵니다: 바늘이 초록색일 때 누르세요 (+5초).\n" +
            "놓치면 10초가 줄어듭니다.\n" +
            "다른 누군가도 화장실을 노립니다: 먼저 도착하면 레벨 실패입니다.",

            "Chodzenie: A / D lub strzałki (albo gałka na ekranie)\n" +
            "Drzwi, osoba lub toaleta: E, spacja lub dotknięcie prawej połowy\n" +
            "Pauza: Esc\n\n" +
            "Zegar to twój brzuch: dotrzyj do toalety, zanim się skończy.\n" +
            "Podczas chodzenia pojawia się tarcza: naciśnij, gdy wskazówka jest na zielonym (+5 s);\n" +
            "pudło kosztuje 10 s.\n" +
            "Ktoś jeszcze chce do toalety: jeśli będzie pierwszy, poziom przegrany.",

            "Lopen: A / D of de pijltjes (of de stick op het scherm)\n" +
            "Deur, persoon of wc: E, spatie of een tik op de rechterhelft\n" +
            "Pauze: Esc\n\n" +
            "De klok is je buik: haal een wc voordat hij afloopt.\n" +
            "Onderweg verschijnt een wijzerplaat: druk als de wijzer in het groen staat (+5 s);\n" +
            "mis kost 10 s.\n" +
            "Iemand anders wil ook naar de wc: is die er eerder, dan is het level verloren.",

            "Gå: A / D eller piltangenterna (eller spaken på skärmen)\n" +
            "Dörr, person eller toalett: E, mellanslag eller ett tryck på högra halvan\n" +
            "Paus: Esc\n\n" +
            "Klockan är din mage: nå en toalett innan den tar slut.\n" +
            "När du går dyker en skala upp: tryck när visaren är i det gröna (+5 s);\n" +
            "miss kostar 10 s.\n" +
            "Någon annan vill också till toaletten: hinner den först är nivån förlorad.",

            "Yürü: A / D ya da ok tuşları (veya ekrandaki çubuk)\n" +
            "Kapı, kişi ya da tuvalet: E, Boşluk veya sağ yarıya dokunma\n" +
            "Duraklat: Esc\n\n" +
            "Saat senin karnın: süre bitmeden bir tuvalete ulaş.\n" +
            "Yürürken bir kadran çıkar: ibre yeşildeyken bas (+5 sn);\n" +
            "kaçırmak 10 sn götürür.\n" +
            "Tuvaleti başkası da istiyor: önce o varırsa bölümü kaybedersin.",

            "Chůze: A / D nebo šipky (nebo páčka na obrazovce)\n" +
            "Dveře, osoba nebo záchod: E, mezerník nebo klepnutí na pravou polovinu\n" +
            "Pauza: Esc\n\n" +
            "Hodiny jsou tvoje břicho: dojdi na záchod, než vyprší.\n" +
            "Při chůzi se objeví stupnice: stiskni, když je ručička v zeleném (+5 s);\n" +
            "minutí stojí 10 s.\n" +
            "Na záchod chce i někdo jiný: když tam bude dřív, úroveň je prohraná.",
        ],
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
    public static string Get(string id, GameManager.Language language)
    {
        if (!Texts.TryGetValue(id, out var all)) return id;
        int i = (int)language;
        return (uint)i < (uint)all.Length && !string.IsNullOrEmpty(all[i]) ? all[i] : all[0];
    }

    /// <summary>In the language the player has chosen.</summary>
    public static string Get(string id)
    {
        var gm = GameManager.instance;
        return Get(id, gm != null && Component.Exists(gm) ? gm.data.language : GameManager.Language.EN);
    }
}
