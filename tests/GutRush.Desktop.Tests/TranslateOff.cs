using System.Runtime.CompilerServices;
using GutRush.Game.Localization;

namespace GutRush.Desktop.Tests;

/// <summary>
/// The command line's runs here are the player's program, whose default fetches missing
/// translations from the public service: this suite switches that off before any test runs.
/// </summary>
internal static class TranslateOff
{
    [ModuleInitializer]
    internal static void SwitchOff() => Environment.SetEnvironmentVariable(TranslateHost.EnvironmentVariable, TranslateHost.Off);
}
