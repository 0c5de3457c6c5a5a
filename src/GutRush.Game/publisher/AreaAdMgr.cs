/*
 * Works out two facts, each requested once per object and kept in its fields: a city flag and a
 * calendar of special days. CreateInstance starts both; the calendar is cut out of a built-in text
 * and is ready on return, while the city arrives later through a routine that waits for an HTTP
 * reply. IsWorkDay can be asked at any time: it turns the device clock into a stamp and the stamp
 * back into a date, looks that date up in the calendar, and goes by weekday and hour when the date
 * is not listed or no calendar is loaded yet.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using GutRush.Engine.Services;

namespace GutRush.Game.Publisher;

/// <summary>
/// The facts the publisher's ad rules rest on: whether the player is in a restricted city (one IP-location
/// lookup) and whether it is working time in mainland China (Beijing time and the 2024 holiday calendar).
/// Nothing in the game reads them; the ad requests are made regardless.
/// </summary>
public partial class AreaAdMgr : Component
{
    [Flags]
    public enum BlackADType
    {
        TimeStemp = 1,
        freeTime = 2,
        Area = 4,
        WorkDay = 8,
    }

    /// <summary>
    /// Name of the publisher setting that holds the lookup's host; a blank value turns the lookup
    /// off.
    /// </summary>
    public const string HostSetting = "ipLocationHost";
    public const string FailedLine = "Failed to get city address: ";

    /// <summary>
    /// Compared as whole strings with the city in the reply, so an entry must match the service's
    /// spelling, including the final 市.
    /// </summary>
    private static readonly string[] RestrictedCities = ["深圳市", "成都市", "南京市"];
    /// <summary>
    /// The Unix epoch as a Beijing wall clock shows it, eight hours ahead of UTC.
    /// </summary>
    private static readonly DateTime BeijingEpoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified);

    // Named by the publisher's rules; nothing reads them.
    public const bool useRealTime = true;
    public const long cancelRestrictionTime = 863913600;

    /// <summary>
    /// False until a reply names a listed city, so false can also mean that no answer has come.
    /// </summary>
    [RuntimeState] public bool 是禁区;

    /// <summary>The parsed calendar; none until loaded.</summary>
    public SpecialDayList? specialDayList;

    /// <summary>
    /// Set when the lookup is asked for, not when it is answered.
    /// </summary>
    [RuntimeState] public bool 禁区判断;
    [RuntimeState] public bool gotSpecialDayInfo;

    /// <summary>
    /// Entries with holiday true are days off; those with false are weekend days worked in
    /// exchange. RequestSpecialDay relies on two things in this text: "holiday" is the first key of
    /// each day, and no day contains a nested object.
    /// </summary>
    public const string holidayMsg = @"{""code"":0,""holiday"":{""01-01"":{""holiday"":true,""name"":""元旦"",""wage"":3,""date"":""2024-01-01"",""rest"":1},""02-04"":{""holiday"":false,""name"":""春节前补班"",""wage"":1,""after"":false,""target"":""春节"",""date"":""2024-02-04"",""rest"":29},""02-10"":{""holiday"":true,""name"":""初一"",""wage"":3,""date"":""2024-02-10"",""rest"":35},""02-11"":{""holiday"":true,""name"":""初二"",""wage"":3,""date"":""2024-02-11"",""rest"":1},""02-12"":{""holiday"":true,""name"":""初三"",""wage"":3,""date"":""2024-02-12"",""rest"":1},""02-13"":{""holiday"":true,""name"":""初四"",""wage"":2,""date"":""2024-02-13"",""rest"":1},""02-14"":{""holiday"":true,""name"":""初五"",""wage"":2,""date"":""2024-02-14"",""rest"":1},""02-15"":{""holiday"":true,""name"":""初六"",""wage"":2,""date"":""2024-02-15"",""rest"":1},""02-16"":{""holiday"":true,""name"":""初七"",""wage"":2,""date"":""2024-02-16"",""rest"":1},""02-17"":{""holiday"":true,""name"":""初八"",""wage"":2,""date"":""2024-02-17"",""rest"":1},""02-18"":{""holiday"":false,""name"":""春节后补班"",""wage"":1,""after"":true,""target"":""春节"",""date"":""2024-02-18"",""rest"":1},""04-04"":{""holiday"":true,""name"":""清明节"",""wage"":3,""date"":""2024-04-04"",""rest"":9},""04-05"":{""holiday"":true,""name"":""清明节"",""wage"":2,""date"":""2024-04-05"",""rest"":1},""04-06"":{""holiday"":true,""name"":""清明节"",""wage"":2,""date"":""2024-04-06"",""rest"":1},""04-07"":{""holiday"":false,""name"":""清明节后补班"",""wage"":1,""after"":true,""target"":""清明节"",""date"":""2024-04-07"",""rest"":1},""04-28"":{""holiday"":false,""name"":""劳动节前补班"",""wage"":1,""after"":false,""target"":""劳动节"",""date"":""2024-04-28"",""rest"":21},""05-01"":{""holiday"":true,""name"":""劳动节"",""wage"":3,""date"":""2024-05-01"",""rest"":24},""05-02"":{""holiday"":true,""name"":""劳动节"",""wage"":2,""date"":""2024-05-02"",""rest"":1},""05-03"":{""holiday"":true,""name"":""劳动节"",""wage"":3,""date"":""2024-05-03"",""rest"":1},""05-04"":{""holiday"":true,""name"":""劳动节"",""wage"":3,""date"":""2024-05-04"",""rest"":1},""05-05"":{""holiday"":true,""name"":""劳动节"",""wage"":3,""date"":""2024-05-05"",""rest"":1},""05-11"":{""holiday"":false,""name"":""劳动节后补班"",""wage"":1,""after"":true,""target"":""劳动节"",""date"":""2024-05-11"",""rest"":5},""06-08"":{""holiday"":true,""name"":""端午节"",""wage"":2,""date"":""2024-06-08"",""rest"":1},""06-09"":{""holiday"":true,""name"":""端午节"",""wage"":2,""date"":""2024-06-09"",""rest"":1},""06-10"":{""holiday"":true,""name"":""端午节"",""wage"":3,""date"":""2024-06-10"",""rest"":1},""09-14"":{""holiday"":false,""name"":""中秋节前补班"",""wage"":1,""after"":false,""target"":""中秋节"",""date"":""2024-09-14"",""rest"":90},""09-15"":{""holiday"":true,""name"":""中秋节"",""wage"":2,""date"":""2024-09-15"",""rest"":91},""09-16"":{""holiday"":true,""name"":""中秋节"",""wage"":2,""date"":""2024-09-16""},""09-17"":{""holiday"":true,""name"":""中秋节"",""wage"":3,""date"":""2024-09-17""},""09-29"":{""holiday"":false,""name"":""国庆节前补班"",""wage"":1,""after"":false,""target"":""国庆节"",""date"":""2024-09-29"",""rest"":11},""10-01"":{""holiday"":true,""name"":""国庆节"",""wage"":3,""date"":""2024-10-01"",""rest"":13},""10-02"":{""holiday"":true,""name"":""国庆节"",""wage"":3,""date"":""2024-10-02"",""rest"":1},""10-03"":{""holiday"":true,""name"":""国庆节"",""wage"":3,""date"":""2024-10-03"",""rest"":1},""10-04"":{""holiday"":true,""name"":""国庆节"",""wage"":2,""date"":""2024-10-04""},""10-05"":{""holiday"":true,""name"":""国庆节"",""wage"":2,""date"":""2024-10-05"",""rest"":1},""10-06"":{""holiday"":true,""name"":""国庆节"",""wage"":2,""date"":""2024-10-06"",""rest"":1},""10-07"":{""holiday"":true,""name"":""国庆节"",""wage"":2,""date"":""2024-10-07"",""rest"":1},""10-12"":{""holiday"":false,""name"":""国庆节后补班"",""wage"":1,""after"":true,""target"":""国庆节"",""date"":""2024-10-12""}}}";

    /// <summary>The running game's one region service, made on first use.</summary>
    public static AreaAdMgr Ins(Runtime runtime) => MyHelper.Create<AreaAdMgr>(runtime);

    /// <summary>Request lines this object has sent; a second start sends none.</summary>
    public int RequestsSent { get; private set; }

    /// <summary>
    /// Can be called again without harm, since each request has its own guard. Only the city is
    /// still pending when it returns.
    /// </summary>
    public void CreateInstance()
    {
        RequestAdress();
        RequestSpecialDay();
    }

    public void RequestAdress()
    {
        if (禁区判断)
        {
            return;
        }

        // Set before the routine starts, so a second call made while the reply is pending sends
        // nothing. It is not cleared on failure, so this object makes one attempt.
        禁区判断 = true;
        StartRoutine(LookUpCity());
    }

    public void RequestSpecialDay()
    {
        if (gotSpecialDayInfo)
        {
            return;
        }

        // The source keys its days by date inside an object; the matches are joined into a plain
        // array that Parse can walk.
        var days = new StringBuilder("{\"specialDays\":[");
        foreach (Match m in DayPattern().Matches(holidayMsg))
        {
            // Each match brings its own trailing comma and the last day has none, so the joined
            // text is valid JSON without further trimming.
            days.Append(m.Value);
        }

        days.Append("]}");
        specialDayList = SpecialDayList.Parse(days.ToString());
        // Set only after the parse has succeeded; an exception there leaves the flag false, and a
        // later call tries again.
        gotSpecialDayInfo = true;
        ELog(specialDayList.specialDays.Count.ToString(CultureInfo.InvariantCulture));
        ELog("工作日获取成功,今天是工作日:" + (IsWorkDay ? "True" : "False"));
    }

    /// <summary>Working time now, by the device's clock read as Beijing time.</summary>
    public bool IsWorkDay => IsWorkDayAt(Runtime.Clock);

    public static void ELog(string content, object? obj = null)
    {
    }

    // ---- Beijing clock ----

    public static int GetTimeStamp(DateTime dt)
    {
        // Reads the wall time as Beijing time whatever its Kind: 2024-01-01 08:00 gives
        // 1704067200, the Unix second of midnight UTC. An exact half second rounds to the even
        // neighbour.
        double seconds = Math.Round((DateTime.SpecifyKind(dt, DateTimeKind.Unspecified) - BeijingEpoch).TotalSeconds, MidpointRounding.ToEven);
        // Past January 2038 the stamp no longer fits: it stays at the last second it can hold.
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    public static long bjNow(IClock clock) => GetTimeStamp(clock.LocalNow);

    /// <summary>
    /// Adds the stamp to the epoch as the given zone showed it, so the zone's offset of 1970
    /// applies to every date. With a zone at UTC+8 this undoes GetTimeStamp to the second.
    /// </summary>
    public static DateTime GetDateTime(long timeStamp, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, zone).AddSeconds(timeStamp);

    /// <summary>
    /// Seven zeros turn seconds into ticks of 100 ns: "5" becomes 50000000 ticks, which is 5
    /// seconds. Text that is not a whole number throws.
    /// </summary>
    public static DateTime GetDateTime(string timeStamp, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, zone).AddTicks(long.Parse(timeStamp + "0000000", NumberStyles.Integer, CultureInfo.InvariantCulture));

    /// <summary>
    /// Working hours run from 07:00 up to but not including 20:00: 06:59 and 20:00 are free, 07:00
    /// and 19:59 are not.
    /// </summary>
    public static bool IsFreeTime(DateTime dt) => dt.Hour < 7 || dt.Hour >= 20;

    public static bool IsFreeTime(long timeStemp, TimeZoneInfo zone) => IsFreeTime(GetDateTime(timeStemp, zone));

    public static bool IsWeekendIn(DateTime dt) => dt.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;

    public static bool IsWeekendIn(long timeStemp, TimeZoneInfo zone) => IsWeekendIn(GetDateTime(timeStemp, zone));

    public static bool InFreeTime(IClock clock)
    {
        long now = bjNow(clock);
        // A stamp of 0 is taken as "no time known" and counts as not free, in line with
        // IsWorkDayAt, which then answers true.
        if (now == 0)
        {
            return false;
        }

        var at = GetDateTime(now, clock.Zone);
        // Either reason is enough: a Saturday at 10:00 is free, and so is a Tuesday at 21:00.
        return IsFreeTime(at) || IsWeekendIn(at);
    }

    public static bool IsWeekend(IClock clock)
    {
        long now = bjNow(clock);
        return now != 0 && IsWeekendIn(GetDateTime(now, clock.Zone));
    }

    /// <summary>A listed holiday is never working time, a listed make-up day is from 07:00 to 19:59, other days go by weekday and hour.</summary>
    public bool IsWorkDayAt(IClock clock)
    {
        long now = bjNow(clock);
        if (now == 0)
        {
            return true;
        }

        var at = GetDateTime(now, clock.Zone);
        // The calendar is asked before the weekday because it overrides it. On a UTC+8 device,
        // Sunday 2024-02-04 at 10:00 is listed with holiday false and counts as working time; by
        // weekday alone it would be free.
        var day = specialDayList?.FindInfo(at);
        if (day != null)
        {
            return !IsFreeTime(at) && !day.holiday;
        }

        // Reached for dates that are not listed, which includes every date outside 2024, and for
        // all dates while no calendar is loaded.
        return !InFreeTime(clock);
    }

    private IEnumerator LookUpCity()
    {
        // Trailing slashes are cut so that adding the path below does not produce a double one.
        string host = PublisherSettings.Get(Runtime, HostSetting).TrimEnd('/');
        if (host.Length == 0)
        {
            // No host is the desktop's normal case: nothing failed, so nothing is said.
            yield break;
        }

        // Counted after the host check and before the reply, so failed requests are included and a
        // blank host is not.
        RequestsSent++;
        var request = Runtime.Http.Get(host + "/getIp");
        yield return request;
        if (!request.Succeeded)
        {
            Runtime.Log.Warning(FailedLine + request.Error);
            yield break;
        }

        string? city = ReadCity(request.Text);
        // Null means the reply could not be used, and the flag keeps its value. An empty string
        // goes on: it matches no listed city, so the flag becomes false.
        if (city == null)
        {
            yield break;
        }

        Runtime.Log.Info(city);
        是禁区 = Array.IndexOf(RestrictedCities, city) >= 0;
    }

    // The reply's data.city; anything else ends the lookup with the flag as it was.
    private static string? ReadCity(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object &&
                doc.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object)
            {
                // A data object without a text city gives an empty string rather than null, which
                // the caller treats as an answer.
                return data.TryGetProperty("city", out var city) && city.ValueKind == JsonValueKind.String ? city.GetString() ?? "" : "";
            }
        }
        catch (JsonException)
        {
        }

        return null;
    }

    /// <summary>
    /// Matches one day's object up to its first closing brace, plus a comma if one follows. The
    /// outer object is passed over because it begins with "code", and its own "holiday" key does
    /// not directly follow a brace.
    /// </summary>
    [GeneratedRegex("{\"holiday\"[^}]*},?")]
    private static partial Regex DayPattern();

    public class AddressResponseBody
    {
        public int code;
        public AddressData? data;
    }

    public class AddressData
    {
        public string country = "";
        public string province = "";
        public string city = "";
        public string ip = "";
        public int server_time;
    }

    public class SpecialDay
    {
        /// <summary>
        /// True for a day off, false for a make-up working day; an ordinary day has no entry at
        /// all.
        /// </summary>
        public bool holiday;
        public string name = "";
        public int wage;
        public bool after;
        public string date = "";
        public int rest;
    }

    public class SpecialDayList
    {
        public List<SpecialDay> specialDays = [];

        public SpecialDay? FindInfo(DateTime date)
        {
            // Month and day are padded to two digits to equal the calendar's text, as in
            // 2024-02-04; without the padding no date before October would be found.
            string key = date.Year.ToString(CultureInfo.InvariantCulture) + "-" + date.Month.ToString("00", CultureInfo.InvariantCulture) + "-" + date.Day.ToString("00", CultureInfo.InvariantCulture);
            // A plain scan is enough for a list this short; if a date were listed twice, the first
            // entry would win.
            foreach (var day in specialDays)
            {
                if (day.date == key)
                {
                    return day;
                }
            }

            return null;
        }

        public SpecialDay? FindInfo(long timestemp, TimeZoneInfo zone) => FindInfo(GetDateTime(timestemp, zone));

        // Read by hand rather than by reflection, so a trimmed build keeps it.
        internal static SpecialDayList Parse(string json)
        {
            var list = new SpecialDayList();
            using var doc = JsonDocument.Parse(json);
            foreach (var e in doc.RootElement.GetProperty("specialDays").EnumerateArray())
            {
                // Keys that are absent get a default, since the entries differ: holidays carry no
                // "after", and a few days have no "rest". A text or number key of the wrong JSON
                // type throws instead.
                list.specialDays.Add(new SpecialDay
                {
                    holiday = e.TryGetProperty("holiday", out var h) && h.ValueKind == JsonValueKind.True,
                    name = e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "",
                    wage = e.TryGetProperty("wage", out var w) ? w.GetInt32() : 0,
                    after = e.TryGetProperty("after", out var a) && a.ValueKind == JsonValueKind.True,
                    date = e.TryGetProperty("date", out var d) ? d.GetString() ?? "" : "",
                    rest = e.TryGetProperty("rest", out var r) ? r.GetInt32() : 0,
                });
            }

            return list;
        }
    }
}
