using Tintvale.ArtForge;

// Generates every committed sprite, bottle template, background, preview and sound of the game.
// Usage: dotnet run --project tools/ArtForge -- --out assets/Resources [--sheet /tmp/sheet.png] [--only bottles,ui,...]
//        [--icons build/package]
string? outDir = null;
string? iconsDir = null;
string? sheet = null;
var only = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--icons" when i + 1 < args.Length:
            iconsDir = args[++i];
            break;
        case "--sheet" when i + 1 < args.Length:
            sheet = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            foreach (var part in args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                only.Add(part.Trim());
            }
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'.");
            Console.Error.WriteLine("Usage: Tintvale.ArtForge --out <assets/Resources> [--sheet <file.png>] [--only bottles,backgrounds,ui,audio,none] [--icons <build/package>]");
            return 2;
    }
}

if (outDir is null)
{
    Console.Error.WriteLine("Missing --out <assets/Resources>.");
    return 2;
}

var output = new ArtOutput(Path.GetFullPath(outDir));
bool Wants(string group) => only.Count == 0 || only.Contains(group);

Fonts.Load(output.Root);
// The fonts are copied from a Debian package rather than generated; list them so the manifest names every asset.
output.Record(new AssetEntry("font", "Fonts/Quicksand-Bold", Fonts.BoldFile, 0, 0) { Note = "Quicksand Bold (SIL OFL 1.1, Fonts/Quicksand-LICENSE.txt): titles, buttons, numbers" });
output.Record(new AssetEntry("font", "Fonts/Quicksand-Medium", Fonts.MediumFile, 0, 0) { Note = "Quicksand Medium (SIL OFL 1.1): body text" });
output.Record(new AssetEntry("font", "Fonts/Comfortaa-Bold", "Fonts/Comfortaa-Bold.ttf", 0, 0) { Note = "Comfortaa Bold (SIL OFL 1.1, Fonts/Comfortaa-LICENSE.txt): Cyrillic and other letters Quicksand Bold lacks (Fonts/Fallbacks)" });
output.Record(new AssetEntry("font", "Fonts/Comfortaa-Regular", "Fonts/Comfortaa-Regular.ttf", 0, 0) { Note = "Comfortaa Regular (SIL OFL 1.1): letters Quicksand Medium lacks" });
if (Wants("bottles"))
{
    BottleForge.Run(output);
}
if (Wants("backgrounds"))
{
    BackgroundForge.Run(output);
}
if (Wants("ui"))
{
    UiForge.Run(output);
}
if (Wants("audio"))
{
    AudioForge.Run(output);
}

// The manifest is only complete when every group ran; a partial run keeps the old one.
if (only.Count == 0)
{
    output.WriteManifest();
}

if (iconsDir is not null)
{
    var written = DesktopIcons.Write(output, Path.GetFullPath(iconsDir));
    Console.WriteLine($"ArtForge: {written} desktop icon files written under {Path.GetFullPath(iconsDir)}.");
}

if (sheet is not null)
{
    ContactSheet.Write(output, sheet);
}

Console.WriteLine($"ArtForge: {output.Count - 2} files written under {output.Root}.");
return 0;
