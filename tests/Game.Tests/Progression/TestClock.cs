using System.Globalization;
using Engine.Platform;

namespace Game.Tests.Progression;

/// <summary>A settable local clock with a day-first short date, put in place for one test and taken away after.</summary>
internal sealed class TestClock : ILocaleSource, IDisposable
{
    public DateTime Now { get; set; }
    public string RegionCode => "ES";
    public CultureInfo Culture { get; }

    public TestClock(DateTime now)
    {
        Now = now;
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = "dd/MM/yyyy";
        Culture = culture;
        Locale.Source = this;
    }

    public void Dispose() => Locale.UseSystem();
}
