using System.Globalization;
using System.Runtime.CompilerServices;

namespace Velocrag.Tests;

/// <summary>Runs each test suite (both link this file) under the culture named by VELOCRAG_TEST_CULTURE (CI runs it again as tr-TR).</summary>
internal static class TestCulture
{
#pragma warning disable CA2255 // a test assembly is the place for this
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Apply()
    {
        var name = Environment.GetEnvironmentVariable("VELOCRAG_TEST_CULTURE");
        if (!string.IsNullOrEmpty(name))
        {
            var culture = CultureInfo.GetCultureInfo(name);
            CultureInfo.DefaultThreadCurrentCulture = culture;
            CultureInfo.DefaultThreadCurrentUICulture = culture;
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
        }
    }
}
