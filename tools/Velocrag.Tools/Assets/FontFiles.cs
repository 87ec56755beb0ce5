namespace Velocrag.Tools.Assets;

/// <summary>
/// The UI font is the one asset not drawn here: DejaVu Sans (regular and bold, with all Turkish letters) is
/// copied from Debian's fonts-dejavu-core together with its licence.
/// </summary>
internal static class FontFiles
{
    private const string FontDir = "/usr/share/fonts/truetype/dejavu";
    private const string LicenceFile = "/usr/share/doc/fonts-dejavu-core/copyright";

    public static void Write(AssetOutput o)
    {
        string[] fonts = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf"];
        if (!fonts.All(f => File.Exists(Path.Combine(FontDir, f))) || !File.Exists(LicenceFile))
        {
            Console.WriteLine("fonts: fonts-dejavu-core is not installed here; the committed copies under Fonts/ are kept");
            return;
        }

        foreach (var font in fonts)
        {
            o.Copy(Path.Combine(FontDir, font), "Fonts/" + font);
        }

        o.Copy(LicenceFile, "Fonts/LICENSE-DejaVu.txt");
    }
}
