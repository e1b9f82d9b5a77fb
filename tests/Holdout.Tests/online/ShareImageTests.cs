/*
 * Checks the share button, from the press to the picture on disk. BuildShare builds a scene with a
 * camera, the button and a notice; a test presses the button and runs one frame, after which the
 * PNG lies in the data folder and the notice shows message and path. The file name is fixed, so a
 * later picture replaces the earlier one. The base class sets English, which decides the message
 * unless a test changes the language.
 */
using Holdout.Engine;

namespace Holdout.Tests.Online;

public sealed class ShareImageTests : OnlineTest
{
    sealed class Share
    {
        public required ShareImage Behaviour;
        public required Button Button, OpenFolder;
        public required GameObject Notice;
        public required Text Message, Path;
    }

    Share BuildShare()
    {
        Share? share = null;
        LoadScene(_ =>
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            var canvas = DefaultControls.CreateCanvas().Transform;
            var button = DefaultControls.CreateButton(canvas, "Share", name: "Share");
            var notice = DefaultControls.CreateRect(canvas, "Notice").GameObject;
            var message = DefaultControls.CreateText(notice.Transform, "", name: "Message");
            var path = DefaultControls.CreateText(notice.Transform, "", name: "Path");
            var open = DefaultControls.CreateButton(notice.Transform, "Open folder", name: "Open folder");
            // Sits on the button and not on the notice, so it stays active while the notice is
            // hidden.
            var behaviour = button.GameObject.AddComponent<ShareImage>();
            behaviour.button = button;
            behaviour.messageEng = "Screenshot saved";
            behaviour.messageRus = "Снимок сохранён";
            behaviour.savedNotice = notice;
            behaviour.messageDisplay = message;
            behaviour.pathDisplay = path;
            behaviour.buttonOpenFolder = open;
            share = new Share { Behaviour = behaviour, Button = button, OpenFolder = open, Notice = notice, Message = message, Path = path };
        });
        // The build leaves the notice as created; the behaviour hides it while starting, which the
        // first test checks before pressing.
        Frames(1);
        return share!;
    }

    [Fact]
    public void Share_writes_an_rgb_png_of_the_frames_size_to_the_data_folder_and_shows_where()
    {
        var share = BuildShare();
        Assert.False(share.Notice.ActiveSelf);
        share.Button.Press();
        Frames(1);

        string file = Data.File(ShareImage.FileName);
        Assert.True(File.Exists(file));
        var (width, height, _) = Png.Decode(File.ReadAllBytes(file), file);
        Assert.Equal((Screen.width, Screen.height), (width, height));
        // Offset 25 follows from the PNG layout: 8 bytes of signature, 4 of length and 4 of chunk
        // type, then width (16 to 19), height (20 to 23), bit depth (24) and colour type.
        Assert.Equal(2, File.ReadAllBytes(file)[25]);   // PNG colour type 2: RGB, 8 bits a channel
        Assert.True(share.Notice.ActiveSelf);
        Assert.Equal("Screenshot saved", share.Message.Content);
        Assert.Equal(file, share.Path.Content);
        Assert.Contains("SHARE", Logs.Infos);

        var folders = new List<string>();
        Browser.FolderOpener = folders.Add;
        share.OpenFolder.Press();
        // The folder that holds the picture is opened, not the picture itself.
        Assert.Equal([Data.Path], folders);
    }

    [Fact]
    public void Sharing_again_overwrites_the_picture_and_it_stays_when_the_screen_goes()
    {
        var share = BuildShare();
        share.Button.Press();
        Frames(1);
        // Replaces the first picture with a known text, so anything else found later was written
        // by the second press. The count of one below rules out a second file under a similar
        // name.
        File.WriteAllText(Data.File(ShareImage.FileName), "old");
        share.Button.Press();
        Frames(1);
        Assert.NotEqual("old", File.ReadAllText(Data.File(ShareImage.FileName)));
        Assert.Single(Data.Files(), f => f.StartsWith("share", StringComparison.Ordinal));

        LoadScene(_ => { }, "Elsewhere");
        Frames(1);
        Assert.True(Data.Exists(ShareImage.FileName));
    }

    /// <summary>
    /// "be" gets the Russian message as "ru" does, while "de", which has no text of its own, falls
    /// back to English.
    /// </summary>
    [Theory]
    [InlineData("be", "Снимок сохранён")]
    [InlineData("ru", "Снимок сохранён")]
    [InlineData("de", "Screenshot saved")]
    public void The_message_follows_the_desktops_language(string language, string message)
    {
        Application.SystemLanguage = language;
        var share = BuildShare();
        share.Button.Press();
        Frames(1);
        Assert.Equal(message, share.Message.Content);
    }
}
