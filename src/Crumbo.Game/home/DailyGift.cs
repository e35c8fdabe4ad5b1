using System.Globalization;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Home;

/// <summary>
/// When the home screen offers its gift: once a day. Taking the gift stores the next day in
/// "current_date1" ("yyyy/MM/dd"); the gift is offered again from that day on. A missing or unreadable
/// date offers it at once, and so does a date more than a day ahead (the clock was put back), so a player
/// is never locked out of the gift.
/// </summary>
public static class DailyGift
{
    /// <summary>The local date and time; tests set their own clock.</summary>
    public static Func<DateTime> Today { get; set; } = () => DateTime.Now;

    /// <summary>Whether the gift is offered on <paramref name="today"/>, given the stored next day.</summary>
    public static bool IsDue(string? storedNextDay, DateTime today)
    {
        if (!TryParse(storedNextDay, out var next)) return true;
        var day = today.Date;
        return day >= next || next > day.AddDays(1);
    }

    public static bool IsDueNow(DateTime today) => IsDue(PlayerPrefs.GetString(PrefKeys.CurrentDate1, PrefKeys.CurrentDate1Default), today);

    /// <summary>The day after <paramref name="today"/>, as stored.</summary>
    public static string NextDay(DateTime today) =>
        today.Date.AddDays(1).ToString(PrefValues.CurrentDateFormat, CultureInfo.InvariantCulture);

    public static bool TryParse(string? stored, out DateTime day) =>
        DateTime.TryParseExact(stored, PrefValues.CurrentDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}
