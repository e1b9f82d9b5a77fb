namespace Holdout.Engine;

/// <summary>The UI's fallback font; a missing font file is reported once and the texts stay blank.</summary>
public static class UiFonts
{
    static bool failed;

    static UiFonts() => StaticState.Register(() => failed = false);

    public static Font? Default
    {
        get
        {
            if (failed) return null;
            try { return Font.Default; }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                failed = true;
                Log.Error($"The UI font could not be loaded, texts are not drawn: {e.Message}");
                return null;
            }
        }
    }
}
