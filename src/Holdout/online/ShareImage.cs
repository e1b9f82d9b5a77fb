using System.Collections;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A button that saves a picture of the screen for the player to share: the frame as drawn is
/// written as "share-bnhtz.png" in the data folder (the last one overwritten), and a notice
/// shows where it is, with a button that opens the folder.
/// </summary>
public class ShareImage : Behaviour
{
    public const string FileName = "share-bnhtz.png";

    public Camera? cameraScene;
    public string messageRus = "Текст сообщения";
    public string messageEng = "Text message";
    public string message = "";
    public Button? button;
    /// <summary>Shown once the picture is saved; <see cref="pathDisplay"/> in it shows where.</summary>
    public GameObject? savedNotice;
    public Text? messageDisplay;
    public Text? pathDisplay;
    public Button? buttonOpenFolder;
    public Button? buttonCloseNotice;

    string destination = "";
    bool capturing;

    /// <summary>The file written last; "" when none.</summary>
    public string Destination => destination;

    protected override void Start()
    {
        if (button.Exists()) button.OnClick.AddListener(SendImage);
        if (buttonOpenFolder.Exists()) buttonOpenFolder.OnClick.AddListener(OpenFolder);
        if (buttonCloseNotice.Exists()) buttonCloseNotice.OnClick.AddListener(CloseNotice);
        if (!cameraScene.Exists()) cameraScene = Camera.main;
        message = Application.SystemLanguage is "ru" or "uk" or "be" ? messageRus : messageEng;
        if (savedNotice.Exists()) savedNotice.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (button.Exists()) button.OnClick.RemoveListener(SendImage);
        if (buttonOpenFolder.Exists()) buttonOpenFolder.OnClick.RemoveListener(OpenFolder);
        if (buttonCloseNotice.Exists()) buttonCloseNotice.OnClick.RemoveListener(CloseNotice);
        // The file stays: the notice pointed the player at it, and the next picture replaces it.
    }

    public void SendImage()
    {
        if (capturing) return;
        capturing = true;
        if (StartRoutine(Asd()) is null) capturing = false;
    }

    IEnumerator Asd()
    {
        // The notice of the last picture must not be in the next one.
        if (savedNotice.Exists()) savedNotice.SetActive(false);
        yield return WaitForEndOfFrame.Instance;
        capturing = false;
        Log.Info("SHARE");
        var frame = Graphics.ReadFrame();
        string path = "";
        try
        {
            path = PersistentData.PathOf(FileName);
            AtomicFile.WriteAllBytes(path, Png.Encode(frame.Pixels, frame.Width, frame.Height, withAlpha: false));
            destination = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The picture could not be saved to {path}: {e.Message}");
            yield break;
        }
        Log.Info($"Picture saved to {destination} ({NumberText.Format(frame.Width)}x{NumberText.Format(frame.Height)}).");
        if (messageDisplay.Exists()) messageDisplay.Content = message;
        if (pathDisplay.Exists()) pathDisplay.Content = destination;
        if (savedNotice.Exists())
        {
            savedNotice.SetActive(true);
            savedNotice.Transform.SetAsLastSibling();
        }
    }

    public void OpenFolder()
    {
        if (destination.Length > 0) Browser.OpenFolder(Path.GetDirectoryName(destination));
    }

    public void CloseNotice()
    {
        if (savedNotice.Exists()) savedNotice.SetActive(false);
    }
}
