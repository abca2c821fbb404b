/*
 * Checks that an image with a picture object for some languages shows the one for the current
 * language and follows each change. MakeImage builds the parent with its Chinese and English
 * pictures; the first host step then picks the starting picture, and later changes act at once,
 * without another step. Images stay registered with LanguageMgr until they are destroyed, and a
 * change of language reaches them through that shared list.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.UI;
using static CheckpointRush.Game.Data.LanguageMgr.LanguageEnum;

namespace CheckpointRush.Game.Tests.UI;

public sealed class ImageLanguageTests : IDisposable
{
    private readonly GameTestHost _game = GameTestHost.WithTables((LanguageData.TableFile, SampleTables.TwoTexts));

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Images_show_the_picture_of_the_language_and_follow_changes()
    {
        var (image, zh, en) = MakeImage();
        _game.Host.Step(); // first active frame: shows the current language's picture

        // Pairs read Chinese first, then English; the test host starts in English.
        Assert.Equal((false, true), (zh.ActiveSelf, en.ActiveSelf));

        SetModel.Instance.SetLanguage(Chinese);
        Assert.Equal((true, false), (zh.ActiveSelf, en.ActiveSelf));

        // Traditional Chinese has no picture of its own.
        SetModel.Instance.SetLanguage(OldChinese);
        Assert.Equal((false, false), (zh.ActiveSelf, en.ActiveSelf));
        Assert.Same(image, Assert.Single(LanguageMgr.RegisteredImages));
    }

    [Fact]
    public void Images_follow_changes_in_registration_order_and_stop_once_destroyed()
    {
        var (first, _, firstEn) = MakeImage();
        var (second, _, secondEn) = MakeImage();
        Assert.Equal([first, second], LanguageMgr.RegisteredImages);

        GameObject.Destroy(first.GameObject);
        // The step lets the destruction take effect before the list is read.
        _game.Host.Step();
        Assert.Equal([second], LanguageMgr.RegisteredImages);

        LanguageMgr.CurrentLanguage = English;
        Assert.True(secondEn.ActiveSelf);
        // The pictures are children of the image's object and go with it.
        Assert.True(firstEn.IsDestroyed);
    }

    [Fact]
    public void An_image_with_only_the_chinese_picture_hides_it_for_english()
    {
        var (image, zh, en) = MakeImage();
        // Replaced before the first step, so English finds no picture in the list: the Chinese one
        // is hidden and nothing takes its place.
        image.m_Gos = [zh];
        _game.Host.Step();

        Assert.False(zh.ActiveSelf);
        LanguageMgr.CurrentLanguage = Chinese;
        Assert.True(zh.ActiveSelf);
        LanguageMgr.CurrentLanguage = English;
        Assert.False(zh.ActiveSelf);
        Assert.True(en.ActiveSelf); // not one of its pictures: left alone
    }

    private static (ImageLanguage Image, GameObject Zh, GameObject En) MakeImage()
    {
        var go = new GameObject("Logo");
        var zh = new GameObject("Logo_zh");
        var en = new GameObject("Logo_en");
        zh.Transform.SetParent(go.Transform);
        en.Transform.SetParent(go.Transform);
        // Authored screens carry the pictures before the component wakes; copy that order.
        go.SetActive(false);
        var image = go.AddComponent<ImageLanguage>();
        image.m_Gos = [zh, en];
        go.SetActive(true);
        return (image, zh, en);
    }
}
