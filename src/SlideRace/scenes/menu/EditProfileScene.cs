/*
 * Builds the profile editor as one canvas of widgets plus the components that drive it. The
 * two-argument entry point supplies the water park as background and hands over to the general
 * one, which creates the editor, picker and browser objects first and then passes them to the
 * helper methods. Each helper builds one part of the card, binds its events to the editor or
 * picker and stores the widgets they need in their fields. Those fields fill up while the card is
 * put together, so the keyboard, which needs the finished name field, comes later, and the
 * components join the host last.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.Scenes.Content;
using SlideRace.Scenes.UI;

namespace SlideRace.Scenes.Menu;

/// <summary>"EditProfile": the profile editor over the turning water park: name, avatar carousel and picture import.</summary>
public static class EditProfileScene
{
    public const string Name = "EditProfile";

    // The carousel's view is exactly three cells wide and the pads are one cell each, so avatar i sits at the
    // centre when the scroll position is i / (n - 1).
    const float Cell = 230;
    /// <summary>
    /// Larger than a cell on purpose: at full scale a picture of 260 in a cell of 230 reaches 15
    /// units into each neighbour, while at the smallest scale of 0.6 it is 156 wide and leaves a
    /// gap.
    /// </summary>
    const float ItemSize = 260;
    /// <summary>
    /// Half of this is also the corner radius of the carousel's panel, which gives it fully round
    /// ends.
    /// </summary>
    const float CarouselHeight = 330;
    /// <summary>
    /// Handed to the input field as its character limit.
    /// </summary>
    const int NameLimit = 30;
    // Across a landscape window: the title, the name and the photo on the left, the riders with Cancel and OK on the
    // right, all clear of the notices along the bottom edge.
    const float LeftColumn = -450, RightColumn = 460;

    /// <summary>
    /// The lambda delays the backdrop until the other overload asks for it, so the player info and
    /// the music are in the host before it.
    /// </summary>
    public static void Build(GameHost host, GameAssets assets) =>
        Build(host, assets.Avatars, h => Backdrop.Build(h, assets));

    /// <summary>Builds the editor for a catalogue; the background defaults to a plain sky camera.</summary>
    public static void Build(GameHost host, AvatarsList avatars, Action<GameHost> background = null)
    {
        // Goes into the host ahead of the background and the canvas. It receives the same
        // catalogue as the editor, so both work on one list of avatars.
        var profile = new GameObject("PlayerInfo");
        profile.AddComponent(new PlayerInfo { avatarsList = avatars });
        host.Add(profile);
        host.Add(MusicPlayer.Create());

        if (background != null) background(host);
        else SkyCamera(host);

        // These three exist before any widget because the buttons below bind straight to their
        // methods. Their own fields are still empty here and are filled by the helpers called
        // inside the card's argument list.
        var editor = new EditProfileUI { avatarsList = avatars };
        var picker = new PickerController();
        var browser = new PictureBrowser();
        var canvas = UiKit.ScreenCanvas("ProfileCanvas");
        var card = UiKit.Card("ProfileCard", UiKit.At(0, -10, 1000, 1660).InLandscape(UiKit.At(0, 70, 1840, 800)));

        // The arguments run from top to bottom, and helpers such as NameField and Carousel set
        // fields of the editor as they go. The rider caption and the wallet text share one line in
        // both arrangements, the first aligned left and the second right, so a long text in one
        // can run into the other.
        card.With(
            UiKit.Label("ProfileTitle", "Your profile", UiKit.Top(-95, 900, 120).InLandscape(UiKit.At(LeftColumn, 320, 820, 110)), Theme.HeadingSize, Theme.Ink),
            Caption("NameCaption", "Your name", 585, LeftColumn, 225),
            NameField(editor),
            Caption("RiderCaption", "Pick your rider", 335, RightColumn, 320),
            Carousel(editor),
            // In a landscape window the arrows sit beside the hint below the carousel, which keeps the column narrow.
            UiKit.RoundButton("previous", "", UiKit.At(-420, 140, 120, 120).InLandscape(UiKit.At(RightColumn - 300, -85, 120, 120)), Theme.Primary, Theme.PrimaryDark, editor.PreviousAvatarBtn_OnClick)
                .With(UiKit.ImageOf("previousIcon", UIRect.Stretch(26), Icons.ArrowLeft)),
            UiKit.RoundButton("next", "", UiKit.At(420, 140, 120, 120).InLandscape(UiKit.At(RightColumn + 300, -85, 120, 120)), Theme.Primary, Theme.PrimaryDark, editor.NextAvatarBtn_OnClick)
                .With(UiKit.ImageOf("nextIcon", UIRect.Stretch(26), Icons.ArrowRight)),
            UiKit.Label("SwipeHint", "Swipe or tap the arrows", UiKit.At(0, -65, 800, 56).InLandscape(UiKit.At(RightColumn, -85, 440, 56)), 42, Theme.InkSoft),
            ShopLine(editor),
            WalletText(editor),
            PhotoRow(host, avatars, picker),
            UiKit.DangerButton("Cancel", "Cancel", UiKit.At(-215, -690, 380, 150).InLandscape(UiKit.At(RightColumn - 200, -290, 360, 150)), editor.CancelBtn_OnClick).AsCancel(),
            UiKit.GoodButton("OK", "OK", UiKit.At(215, -690, 380, 150).InLandscape(UiKit.At(RightColumn + 200, -290, 360, 150)), editor.OkBtn_OnClick).AsDefault());
        // The browser lies over the whole editor and takes every click while it shows.
        canvas.With(UiKit.Dim("Dim", new Color(0.02f, 0.1f, 0.3f, 0.18f)), card, Confirmation(editor), PictureBrowserPanel.Build(browser), NameKeyboard(editor.nameField));
        // By now each helper has stored its widgets, so the editor, added just below, enters the
        // host with its references set.
        host.Add(canvas);

        host.Add(new GameObject("EditProfileUI") { Components = { editor } });
        // The import chain is linked by hand: the button calls the picker, the picker holds the
        // gallery and the gallery holds the browser. It must be the same browser that was given to
        // PictureBrowserPanel above, or the panel on show and the one the gallery uses would
        // differ.
        var gallery = new GalleryPicker { Browser = browser };
        picker.imagePicker = gallery;
        host.Add(new GameObject("ImagePicker") { Components = { gallery, picker, browser } });
    }

    /// <summary>
    /// Used when the caller passes no background, so the editor still has a main camera with a
    /// plain colour to clear to.
    /// </summary>
    static void SkyCamera(GameHost host)
    {
        var cam = new GameObject("ProfileCamera") { Tag = "MainCamera" };
        cam.AddComponent(new Camera { BackgroundColor = Color.FromHex(0x4FC3F7) });
        host.Add(cam);
    }

    /// <summary>
    /// A left-aligned caption as wide as the name field, 820 units, so the text starts at the
    /// field's left edge when both share a column. The first y is for a portrait window, the last
    /// two numbers place it in a landscape one.
    /// </summary>
    static GameObject Caption(string name, string text, float y, float landscapeX, float landscapeY) =>
        UiKit.Label(name, text, UiKit.At(0, y, 820, 60).InLandscape(UiKit.At(landscapeX, landscapeY, 820, 60)), 42, Theme.InkSoft, align: TextAlign.Left);

    /// <summary>
    /// Builds the box, its text and the input component, and stores the input in the editor. It has
    /// to run before NameKeyboard, which takes that stored field as its argument.
    /// </summary>
    static GameObject NameField(EditProfileUI editor)
    {
        var field = UiKit.Panel("NameField", UiKit.At(0, 475, 820, 130).InLandscape(UiKit.At(LeftColumn, 120, 820, 130)), Color.FromHex(0xF2FAFF), 44, shadow: false);
        var box = field.GetComponent<UIImage>();
        box.OutlineColor = Theme.Primary;
        box.OutlineWidth = 5;
        // Stretched over the box and then shrunk by 76 by 24, which leaves 38 units free at each
        // side and 12 above and below: 744 by 106 inside the 820 by 130 box.
        var text = UiKit.Label("NameText", "", new UIRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-76, -24) }, 56, Theme.Ink, align: TextAlign.Left);
        editor.nameField = field.AddComponent(new UIInputField
        {
            CharacterLimit = NameLimit,
            Placeholder = "Type your name",
            TextComponent = text.GetComponent<UIText>(),
        });
        return field.With(text);
    }

    /// <summary>The keyboard on the screen for the name, for a player with a gamepad only; in front of everything.</summary>
    static GameObject NameKeyboard(UIInputField field)
    {
        var keyboard = OnScreenKeyboard.Build("NameKeyboard", new OnScreenKeyboard.Style
        {
            Backdrop = new Color(0.02f, 0.1f, 0.3f, 0.45f),
            Panel = Theme.Card,
            Key = Theme.Primary,
            SpecialKey = Theme.Violet,
            Ink = Theme.Ink,
        });
        // The link goes from the field to the keyboard, so the field must exist first; the
        // keyboard itself is returned to be placed as the canvas's last child.
        field.Keyboard = keyboard.GetComponent<OnScreenKeyboard>();
        return keyboard;
    }

    /// <summary>
    /// Builds the scrolling strip but no riders: the editor gets the holder and two factories to
    /// fill it with. With five riders and a pad at each end the content is 7 * 230 = 1610 wide, the
    /// view shows 690, and the remaining 920 are four steps of one cell, so each rider is 0.25 of
    /// the scroll range from the next.
    /// </summary>
    static GameObject Carousel(EditProfileUI editor)
    {
        var view = UiKit.Panel("AvatarsScroll", UiKit.At(0, 140, 3 * Cell, CarouselHeight).InLandscape(UiKit.At(RightColumn, 140, 3 * Cell, CarouselHeight)), Color.FromHex(0xE3F3FF), CarouselHeight * 0.5f, shadow: false);
        var holder = new GameObject("AvatarsHolder");
        // Anchor and pivot are at the left middle, so the strip grows to the right from the view's
        // left edge. The width starts at zero because the layout fits it to the cells.
        var holderRect = holder.AddComponent(new UIRect
        {
            AnchorMin = new Vector2(0, 0.5f),
            AnchorMax = new Vector2(0, 0.5f),
            Pivot = new Vector2(0, 0.5f),
            SizeDelta = new Vector2(0, CarouselHeight),
        });
        // The cell width must equal the one the view is measured in, and the spacing must stay
        // zero; otherwise the even steps of the scroll position no longer put a rider in the
        // centre.
        holder.AddComponent(new UIHorizontalLayout { CellWidth = Cell, Spacing = 0, FitContent = true });
        var scroll = view.AddComponent(new UIScrollView { Content = holderRect, Inertia = true, Elasticity = 0.12f });
        scroll.OnValueChanged = editor.AvatarsScrollRect_OnValueChanged;
        scroll.OnPointerDown = editor.AvatarsScrollRect_OnPointerDown;
        scroll.OnPointerUp = editor.AvatarsScrollRect_OnPointerUp;
        // With the focus on the carousel, Left and Right step through the riders as the arrow buttons do.
        scroll.OnStep = step =>
        {
            if (step < 0) editor.PreviousAvatarBtn_OnClick();
            else editor.NextAvatarBtn_OnClick();
        };

        editor.avatarsScrollRect = scroll;
        editor.avatarsHolder = holder;
        // Factories rather than finished objects: each call builds a new item with its own
        // components. The empty one is as wide as a cell and serves as the pad at the ends.
        editor.avatarItemTemplate = AvatarItemCopy;
        editor.avatarItemEmptyTemplate = () => new GameObject("EmptyAvatar") { Components = { UIRect.Centered(0, 0, Cell, Cell) } };
        return view.With(holder);
    }

    /// <summary>
    /// The label starts without text. The editor receives the text component together with two
    /// colours, one for a hint and one for a warning, so the same line can serve both.
    /// </summary>
    static GameObject ShopLine(EditProfileUI editor)
    {
        var line = UiKit.Label("ShopLine", "", UiKit.At(0, -128, 960, 54).InLandscape(UiKit.At(RightColumn, -170, 900, 54)), 42, Theme.DangerDark);
        editor.shopLine = line.GetComponent<UIText>();
        editor.lineHint = Theme.PrimaryDark;
        editor.lineWarning = Theme.DangerDark;
        return line;
    }

    static GameObject WalletText(EditProfileUI editor)
    {
        var wallet = UiKit.Label("ShopWallet", "", UiKit.At(0, 335, 820, 60).InLandscape(UiKit.At(RightColumn, 320, 820, 60)), 44, Theme.AccentDark, align: TextAlign.Right);
        editor.walletText = wallet.GetComponent<UIText>();
        return wallet;
    }

    /// <summary>The purchase's question over the whole editor: Buy, or Cancel (Escape and the pad's back button).</summary>
    static GameObject Confirmation(EditProfileUI editor)
    {
        // Starts inactive, and the editor holds the panel and the question's text to fill and show
        // it. The dim goes in before the card, so it lies behind the card and over the editor.
        var panel = UiKit.Group("BuyConfirm", active: false);
        var card = UiKit.Card("BuyCard", UiKit.At(0, 0, 860, 520));
        var question = UiKit.Label("BuyQuestion", "", UiKit.Top(-70, 780, 150), 56, Theme.Ink);
        card.With(
            question,
            UiKit.DangerButton("BuyCancel", "Cancel", UiKit.At(-200, -140, 340, 150), editor.CancelBuyBtn_OnClick).AsCancel(),
            UiKit.GoodButton("BuyConfirmButton", "Buy", UiKit.At(200, -140, 340, 150), editor.ConfirmBuyBtn_OnClick).AsDefault());
        editor.confirmPanel = panel;
        editor.confirmText = question.GetComponent<UIText>();
        return panel.With(UiKit.Dim(), card);
    }

    /// <summary>
    /// Builds one carousel item from scratch, for use as the editor's template. The lock, the price
    /// tag and its text ignore the pointer, so a press or drag that starts on them is not caught
    /// there.
    /// </summary>
    static GameObject AvatarItemCopy()
    {
        var item = new GameObject("AvatarItem");
        item.AddComponent(UIRect.Centered(0, 0, ItemSize, ItemSize));
        var picture = UiKit.ImageOf("AvatarPicture", UIRect.Stretch(), null, circle: true, outline: Theme.Primary, outlineWidth: 7);
        var left = Veil("alphaLeft", Icons.FadeLeft);
        var right = Veil("alphaRight", Icons.FadeRight);
        var lockIcon = UiKit.ImageOf("PriceLock", UiKit.At(0, 20, 110, 110), Icons.Lock).Inactive();
        lockIcon.GetComponent<UIImage>().RaycastTarget = false;
        var tag = UiKit.Panel("PriceTag", UIRect.Anchored(new Vector2(0.5f, 0), 0, -8, 190, 64), Theme.Accent, 32, shadow: false, gradientBottom: Theme.AccentDark);
        tag.GetComponent<UIImage>().RaycastTarget = false;
        var price = UiKit.Label("PriceText", "", UIRect.Stretch(2), 42, Color.White, outline: 3);
        price.GetComponent<UIText>().RaycastTarget = false;
        // The price is a child of the tag, so it moves and hides together with it.
        tag.Children.Add(price);
        item.With(picture, left, right, lockIcon, tag);
        item.AddComponent(new AvatarItem
        {
            avatarImg = picture,
            alphaLeft = left.GetComponent<UIImage>(),
            alphaRight = right.GetComponent<UIImage>(),
            priceText = price.GetComponent<UIText>(),
            lockIcon = lockIcon,
            minSize = 0.6f,
            maxSize = 1f,
        });
        return item;
    }

    /// <summary>
    /// A round picture over the whole avatar, white with zero alpha, so it is invisible until its
    /// colour is changed. AvatarItem holds both veils as its left and right images.
    /// </summary>
    static GameObject Veil(string name, Picture picture)
    {
        var veil = UiKit.ImageOf(name, UIRect.Stretch(), picture, circle: true);
        veil.GetComponent<UIImage>().Color = new Color(1, 1, 1, 0);
        return veil;
    }

    /// <summary>
    /// Shows the current picture beside the import button. The caption and the notice occupy the
    /// same spot, with the notice inactive at first, so just one of them should be active at a
    /// time; the picker holds both.
    /// </summary>
    static GameObject PhotoRow(GameHost host, AvatarsList avatars, PickerController picker)
    {
        var row = UiKit.Panel("PhotoPanel", UiKit.At(0, -330, 880, 330).InLandscape(UiKit.At(LeftColumn, -200, 880, 330)), Color.FromHex(0xE3F3FF), 70, shadow: false);
        // The player's picture by the one rule: the imported one while it replaces the avatar, else the default portrait.
        var portrait = avatars.DefaultAvatar?.avatarSprite;
        // The portrait is null when the catalogue has no default avatar. The fallback also covers
        // a null result from the choice, so the image gets the portrait whenever there is one.
        var shown = PlayerPicture.Choose(portrait, host.Settings, host.Log) ?? portrait;
        var avatar = UiKit.ImageOf("Avatar", UIRect.Anchored(new Vector2(0, 0.5f), 45, 0, 230, 230), shown, circle: true, outline: Theme.Accent, outlineWidth: 9);
        var text = UiKit.Label("PhotoText", "Or race with your photo", UIRect.Anchored(new Vector2(0, 0.5f), 310, 70, 530, 60), 42, Theme.InkSoft, align: TextAlign.Left);
        var notice = UiKit.Label("PhotoNotice", "", UIRect.Anchored(new Vector2(0, 0.5f), 310, 70, 540, 60), 34, Theme.DangerDark, align: TextAlign.Left).Inactive();
        picker.notice = notice.GetComponent<UIText>();
        picker.caption = text;
        var import = UiKit.Button("ImportPicture", "Import picture", UIRect.Anchored(new Vector2(0, 0.5f), 310, -45, 530, 130), Theme.Violet, Theme.VioletDark, picker.OnPressShowPicker, 50);
        // The label is found by its position among the button's children, and the camera icon is
        // added after them, so that position holds. The shift of 45 to the right makes room for
        // the icon, which covers 30 to 110 from the left edge.
        var label = import.Transform.GetChild(ButtonChildren.Label).GameObject.GetComponent<UIRect>();
        label.AnchoredPosition = new Vector2(45, 0);
        import.With(UiKit.ImageOf("ImportIcon", UIRect.Anchored(new Vector2(0, 0.5f), 30, 0, 80, 80), Icons.Camera));
        return row.With(avatar, text, notice, import);
    }
}
