/*
 * Checks that SystemLocale takes the first variable set among LC_ALL, LC_MESSAGES and LANG, drops
 * the encoding and modifier, and yields an empty name with a null region for C, POSIX, unset or
 * malformed values.
 */
using Tintvale.Platform.Runtime;

namespace Tintvale.Platform.Tests;

public sealed class SystemLocaleTests
{
    [Theory]
    // LC_ALL, LC_MESSAGES, LANG; the locale read; its region
    [InlineData(null, null, "de_DE.UTF-8", "de-DE", "DE")]
    [InlineData(null, "pt_BR.utf8", "de_DE.UTF-8", "pt-BR", "BR")]
    [InlineData("tr_TR@euro", "pt_BR", "de_DE", "tr-TR", "TR")]
    [InlineData(null, null, "ru", "ru", null)]
    [InlineData(null, null, "sr_RS@latin", "sr-RS", "RS")]
    [InlineData("C.UTF-8", null, "de_DE", "", null)]
    [InlineData(null, null, "POSIX", "", null)]
    [InlineData(null, null, null, "", null)]
    [InlineData(null, null, "de_DE;rm -rf", "", null)]
    public void The_locale_comes_from_the_first_posix_variable_set(string? all, string? messages, string? lang, string name, string? region)
    {
        // A dictionary stands in for the environment, so the machine's own locale cannot affect
        // the result.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        var locale = SystemLocale.FromEnvironment(v => variables.GetValueOrDefault(v));

        Assert.Equal(name, locale);
        Assert.Equal(region, SystemLocale.RegionOf(locale));
    }
}
