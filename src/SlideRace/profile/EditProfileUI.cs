using System.Collections;
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Profile;

/// <summary>
/// The profile editor: a name field and a carousel of avatars that snaps to the one nearest its centre, and the
/// rider shop. OK stores the name and the centred avatar's id; on a rider not yet owned it offers to buy it (a
/// confirmation, or a line saying the wallet holds too few coins) and stores nothing. Cancel leaves without storing.
/// </summary>
public sealed class EditProfileUI : Component
{
    const float ReachThreshold = 0.01f;
    const float LerpSpeed = 5f;

    public AvatarsList avatarsList;
    public UIScrollView avatarsScrollRect;
    public GameObject avatarsHolder;
    /// <summary>Makes a fresh copy of the avatar item (the engine copies no objects, so a template is its builder).</summary>
    public Func<GameObject> avatarItemTemplate;
    /// <summary>Makes a fresh copy of the empty pad that sits at each end of the carousel.</summary>
    public Func<GameObject> avatarItemEmptyTemplate;
    public UIInputField nameField;
    public List<PlayerAvatar> avatars;
    public List<AvatarItem> avatarHandlers;
    public Coroutine lerpCo;
    /// <summary>The purchase's confirmation, with its question; Buy and Cancel close it.</summary>
    public GameObject confirmPanel;
    public UIText confirmText;
    /// <summary>The shop's line under the carousel: the centred rider's price, a refusal, a purchase.</summary>
    public UIText shopLine;
    public UIText walletText;
    /// <summary>The shop line's colours: for a price or a purchase, and for a refusal.</summary>
    public Color lineHint = Color.White, lineWarning = Color.White;
    PlayerAvatar offered;
    int lineFor = -2;

    public EditProfileUI() => avatarHandlers = new List<AvatarItem>();

    public override void Awake() => avatars = avatarsList.Avatars;

    public override void Start()
    {
        LoadAvatars();
        RefreshShop();
        // Sized before the first frame: a carousel that starts where it should moves no more, and nothing else would
        // size the centred avatar large and its neighbours small.
        UpdateAvatarItems();
        LerpToSelectedAvatar();
        nameField.Text = Formatter.FormatName(PlayerInfo.Instance.PlayerName);
    }

    public void AvatarsScrollRect_OnValueChanged() => UpdateAvatarItems();

    public void AvatarsScrollRect_OnPointerDown()
    {
        if (lerpCo != null) StopCoroutine(lerpCo);
    }

    public void AvatarsScrollRect_OnPointerUp() => LerpToAvatar(GetClosestAvatar());

    public void NextAvatarBtn_OnClick() => LerpToAvatar(GetClosestAvatar() + 1);

    public void PreviousAvatarBtn_OnClick() => LerpToAvatar(GetClosestAvatar() - 1);

    public void OkBtn_OnClick()
    {
        var centred = CentredAvatar();
        if (centred != null && !AvatarShop.Owns(Settings, avatarsList, centred))
        {
            OfferPurchase(centred);
            return;
        }
        PlayerInfo.Instance.PlayerName = nameField.Text;
        // Pulled past an end the nearest index is -1 or n, which names no avatar: the nearest real one is stored.
        // With an empty catalogue there is none to store, and the stored id stays as it was.
        if (AvatarCount > 0)
            PlayerInfo.Instance.PlayerAvatarId = avatars[Math.Clamp(GetClosestAvatar(), 0, AvatarCount - 1)].AvatarId;
        Scenes.LoadScene("MainScene");
    }

    public void CancelBtn_OnClick() => Scenes.LoadScene("MainScene");

    /// <summary>Asks to buy the rider, or says at once that the wallet holds too few coins.</summary>
    public void OfferPurchase(PlayerAvatar avatar)
    {
        int price = AvatarShop.PriceOf(avatarsList, avatar);
        int wallet = Rewards.Wallet(Settings);
        if (wallet < price)
        {
            SetLine(AvatarShop.TooFewCoinsText(price, wallet), warning: true);
            return;
        }
        offered = avatar;
        if (confirmText != null) confirmText.Text = "Buy " + avatar.AvatarName + " for " + Formatter.FormatCash(price) + " coins?";
        confirmPanel?.SetActive(true);
    }

    public void ConfirmBuyBtn_OnClick()
    {
        var avatar = offered;
        CloseConfirmation();
        if (avatar == null) return;
        var result = AvatarShop.Buy(Settings, avatarsList, avatar);
        if (result == PurchaseResult.Bought) Log.Info("Rider bought: " + avatar.AvatarId);
        RefreshShop();
        if (result == PurchaseResult.TooFewCoins)
            SetLine(AvatarShop.TooFewCoinsText(AvatarShop.PriceOf(avatarsList, avatar), Rewards.Wallet(Settings)), warning: true);
        else SetLine(result == PurchaseResult.NotForSale ? "" : avatar.AvatarName + " is yours! Press OK to ride.");
    }

    public void CancelBuyBtn_OnClick() => CloseConfirmation();

    void CloseConfirmation()
    {
        offered = null;
        confirmPanel?.SetActive(false);
    }

    void SetLine(string text, bool warning = false)
    {
        if (shopLine == null) return;
        shopLine.Text = text;
        shopLine.Color = warning ? lineWarning : lineHint;
    }

    PlayerAvatar CentredAvatar() => AvatarCount > 0 ? avatars[Math.Clamp(GetClosestAvatar(), 0, AvatarCount - 1)] : null;

    void RefreshShop()
    {
        for (int i = 0; i < avatarHandlers.Count && i < AvatarCount; i++)
            avatarHandlers[i].SetPrice(AvatarShop.PriceOf(avatarsList, avatars[i]), AvatarShop.Owns(Settings, avatarsList, avatars[i]));
        if (walletText != null) walletText.Text = "Wallet: " + Formatter.FormatCash(Rewards.Wallet(Settings)) + " coins";
    }

    // The line names the centred rider's price while it is locked; it changes only when another rider is centred.
    void UpdateShopLine()
    {
        int centred = AvatarCount > 0 ? Math.Clamp(GetClosestAvatar(), 0, AvatarCount - 1) : -1;
        if (centred == lineFor) return;
        lineFor = centred;
        var avatar = centred >= 0 ? avatars[centred] : null;
        SetLine(avatar != null && !AvatarShop.Owns(Settings, avatarsList, avatar)
            ? avatar.AvatarName + ": " + Formatter.FormatCash(AvatarShop.PriceOf(avatarsList, avatar)) + " coins. Press OK to buy."
            : "");
    }

    int AvatarCount => avatars?.Count ?? 0;

    float Position
    {
        get => avatarsScrollRect.HorizontalNormalizedPosition;
        set => avatarsScrollRect.HorizontalNormalizedPosition = value;
    }

    void LoadAvatars()
    {
        AddEmptyAvatar();
        for (int i = 0; i < AvatarCount; i++)
        {
            var item = avatarItemTemplate();
            item.Transform.SetParent(avatarsHolder.Transform, false);
            var handler = item.GetComponent<AvatarItem>();
            if (handler == null) continue;
            handler.Init(avatars[i].AvatarSprite);
            avatarHandlers.Add(handler);
        }
        AddEmptyAvatar();
    }

    void AddEmptyAvatar() => avatarItemEmptyTemplate().Transform.SetParent(avatarsHolder.Transform, false);

    void UpdateAvatarItems()
    {
        UpdateShopLine();
        float p = Position;
        int span = AvatarCount - 1;
        for (int i = 0; i < avatarHandlers.Count; i++)
        {
            // With a single avatar there is no distance between goals: that one avatar is always the centred one.
            float d = span > 0 ? (p - i / (float)span) * span : 0f;
            float a = Mathx.Clamp01(MathF.Abs(d));
            var item = avatarHandlers[i];
            item.SetSize(1 - a);
            if (d > 0)
            {
                item.SetLeftAlpha(a);
                item.SetRightAlpha(0);
            }
            else if (d < 0)
            {
                item.SetRightAlpha(a);
                item.SetLeftAlpha(0);
            }
        }
    }

    /// <summary>The avatar nearest the centre; past an end of the carousel it can be -1 or n.</summary>
    int GetClosestAvatar()
    {
        int span = AvatarCount - 1;
        if (span <= 0) return 0;
        return (int)MathF.Round(Position * span, MidpointRounding.ToEven);
    }

    void LerpToAvatar(int avatarIdx)
    {
        if (lerpCo != null) StopCoroutine(lerpCo);
        int span = AvatarCount - 1;
        int idx = Math.Clamp(avatarIdx, 0, Math.Max(0, span));
        // One avatar (or none) fills the carousel without scrolling; its goal is the left end.
        float goal = span > 0 ? idx / (float)span : 0f;
        lerpCo = StartCoroutine(LerpCo(goal, LerpSpeed));
    }

    void LerpToSelectedAvatar() => LerpToAvatar(avatarsList.GetAvatarIndex(PlayerInfo.Instance.PlayerAvatarId));

    IEnumerator LerpCo(float finalValue, float lerpSpeed)
    {
        yield return WaitForEndOfFrame.Instance;
        float startValue = Position;
        if (MathF.Abs(startValue - finalValue) <= ReachThreshold)
        {
            Position = finalValue;
            UpdateAvatarItems();
            yield break;
        }
        bool keepLerping = true;
        while (true)
        {
            // Tested on the position before this pass's step: one more smoothing pass runs once within reach.
            float p = Position;
            if (finalValue > startValue && finalValue - p <= ReachThreshold) keepLerping = false;
            if (finalValue < startValue && p - finalValue <= ReachThreshold) keepLerping = false;
            Position = Mathx.Lerp(p, finalValue, Time.DeltaTime * lerpSpeed);
            yield return WaitForEndOfFrame.Instance;
            if (!keepLerping)
            {
                Position = finalValue;
                yield break;
            }
        }
    }
}
