/*
 * Runs the rider shop through the profile editor scene and checks what it shows, refuses, sells
 * and stores. Each test gets its own fixture with six riders and fills the wallet or the stored
 * set. It then either presses the scene's buttons and steps the host, or calls AvatarShop
 * directly. Both routes work on the same settings and catalogue, so a direct call can confirm what
 * the buttons did.
 */
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;

namespace SlideRace.Tests.Profile;

/// <summary>The rider shop in the profile editor: prices, locks, the confirmation, and what a purchase stores.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RiderShopTests
{
    readonly ProfileFixture editor = new(avatars: 6);

    public RiderShopTests()
    {
        CrossSceneState.Reset();
        // The first four are free whatever they are priced at; the fifth costs 100, the sixth nothing.
        editor.Catalogue.avatars[0].price = 50;
        editor.Catalogue.avatars[4].price = 100;
    }

    /// <summary>
    /// The one rider that can be locked here. It is fifth when counted from one, but its index,
    /// stored id and shown name all use 4 ("avatar4", "Rider4").
    /// </summary>
    PlayerAvatar Fifth => editor.Catalogue.avatars[4];

    /// <summary>
    /// Six riders leave five gaps along the carousel, so index 4 sits at 4 / 5 = 0.8. The f
    /// matters: 4 / 5 in whole numbers would be 0. The step lets the editor act on the press before
    /// the caller checks.
    /// </summary>
    void CentreFifthAndPressOk()
    {
        editor.Open();
        editor.MoveTo(4 / 5f);
        editor.Test.PressButton("OK");
        editor.Test.Step();
    }

    [Fact]
    public void TheCarouselShowsEachPriceAndLocksOnlyWhatIsNotOwned()
    {
        editor.Open();

        string[] tags = editor.Editor.avatarHandlers.Select(item => item.priceText.Text).ToArray();
        Assert.Equal(new[] { "Free", "Free", "Free", "Free", "100", "Free" }, tags);
        Assert.Equal(new[] { false, false, false, false, true, false }, editor.Editor.avatarHandlers.Select(item => item.lockIcon.ActiveSelf));
        Assert.Equal(0, AvatarShop.PriceOf(editor.Catalogue, editor.Catalogue.DefaultAvatar));
    }

    [Fact]
    public void TooFewCoinsIsRefusedWithALineAndNothingIsStored()
    {
        // One coin short of the price, the largest wallet that must still be refused.
        editor.Settings.SetInt(Rewards.WalletKey, 99);
        CentreFifthAndPressOk();

        Assert.Equal(EditProfileSceneName, editor.ActiveScene);
        Assert.False(editor.Editor.confirmPanel.ActiveSelf);
        Assert.Equal("Not enough coins: need 100, you have 99", editor.Editor.shopLine.Text);
        Assert.Equal(99, Rewards.Wallet(editor.Settings));
        // Asks the shop directly as well, so the refusal is shown to be the shop's own rule and
        // not just the editor's. The checks after it cover both attempts.
        Assert.Equal(PurchaseResult.TooFewCoins, AvatarShop.Buy(editor.Settings, editor.Catalogue, Fifth));
        Assert.Equal("", editor.Settings.GetString(AvatarShop.OwnedKey, ""));
        Assert.Equal("", editor.Settings.GetString("PlayerAvatarId", ""));
    }

    [Fact]
    public void BuyingTakesThePriceOnceStoresTheSetAndThenOkSavesTheRider()
    {
        // After the first purchase 150 coins are left, still enough for another, so the later
        // AlreadyOwned result cannot come from a lack of coins.
        editor.Settings.SetInt(Rewards.WalletKey, 250);
        CentreFifthAndPressOk();

        // OK on a locked rider asks first and saves nothing.
        Assert.True(editor.Editor.confirmPanel.ActiveSelf);
        Assert.Equal("Buy Rider4 for 100 coins?", editor.Editor.confirmText.Text);
        Assert.Equal("", editor.Settings.GetString("PlayerAvatarId", ""));
        editor.Test.PressButton("BuyConfirmButton");
        editor.Test.Step();

        Assert.False(editor.Editor.confirmPanel.ActiveSelf);
        Assert.Equal(150, Rewards.Wallet(editor.Settings));
        Assert.Equal("avatar4", editor.Settings.GetString(AvatarShop.OwnedKey, ""));
        Assert.Equal("Owned", editor.Editor.avatarHandlers[4].priceText.Text);
        Assert.False(editor.Editor.avatarHandlers[4].lockIcon.ActiveSelf);
        // A second purchase of the same rider takes nothing.
        Assert.Equal(PurchaseResult.AlreadyOwned, AvatarShop.Buy(editor.Settings, editor.Catalogue, Fifth));
        Assert.Equal(150, Rewards.Wallet(editor.Settings));

        // The same rider is still centred, but it is owned now, so the same button saves the
        // choice and leaves for the main scene.
        editor.Test.PressButton("OK");
        editor.Test.Step();
        Assert.Equal("MainScene", editor.ActiveScene);
        Assert.Equal("avatar4", editor.Settings.GetString("PlayerAvatarId", ""));
    }

    [Fact]
    public void EscapeCancelsTheConfirmationWithoutBuyingOrLeaving()
    {
        editor.Settings.SetInt(Rewards.WalletKey, 250);
        CentreFifthAndPressOk();
        Assert.True(editor.Editor.confirmPanel.ActiveSelf);

        // One press of Escape must close the panel and go no further. The release has a step of
        // its own, so a late exit from the editor would show too.
        editor.Test.Input.PressKey(Key.Escape);
        editor.Test.Step();
        editor.Test.Input.ReleaseKey(Key.Escape);
        editor.Test.Step();

        Assert.False(editor.Editor.confirmPanel.ActiveSelf);
        Assert.Equal(EditProfileSceneName, editor.ActiveScene);
        Assert.Equal(250, Rewards.Wallet(editor.Settings));
        Assert.False(AvatarShop.Owns(editor.Settings, editor.Catalogue, Fifth));
    }

    /// <summary>
    /// Ids are compared whole and with their case, between commas. A trailing comma does no harm,
    /// while "avatar40" does not own "avatar4" although it begins with it.
    /// </summary>
    [Theory]
    [InlineData("avatar4", true)]
    [InlineData("avatar1,avatar4,", true)]
    [InlineData("avatar40", false)]
    [InlineData("AVATAR4", false)]
    public void TheStoredSetOwnsOnlyTheIdsItNamesExactly(string stored, bool owns)
    {
        editor.Settings.SetString(AvatarShop.OwnedKey, stored);
        Assert.Equal(owns, AvatarShop.Owns(editor.Settings, editor.Catalogue, Fifth));
    }

    [Fact]
    public void ARiderChosenBeforeItHadAPriceStaysThePlayersAndSellsForNothing()
    {
        // Only the chosen rider is stored, not an owned set, so ownership must follow from the
        // choice. With 500 coins the price could be paid, so an unchanged wallet shows that
        // nothing was charged.
        editor.Settings.SetString("PlayerAvatarId", "avatar4");
        editor.Settings.SetInt(Rewards.WalletKey, 500);

        Assert.True(AvatarShop.Owns(editor.Settings, editor.Catalogue, Fifth));
        Assert.Equal(PurchaseResult.AlreadyOwned, AvatarShop.Buy(editor.Settings, editor.Catalogue, Fifth));
        Assert.Equal(500, Rewards.Wallet(editor.Settings));
    }

    const string EditProfileSceneName = SlideRace.Scenes.Menu.EditProfileScene.Name;
}
