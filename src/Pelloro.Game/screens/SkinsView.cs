/*
 * Keeps the list of owned skins and the one pending offer, and draws both onto the boxes and
 * buttons. OnStart loads the stored list, lets the picker number the pages and fills each page.
 * After that an unlock or a lock changes the list, saves it and calls SetupGrid, which rebuilds a
 * page's boxes and its freeSkins from the list. The picker reports a page change through
 * SelectGrid, which sets the page that unlocks act on. UnlockRandomButtonTapped may start the
 * roulette, and the unlocking flag then holds off skin taps, closing and a second roulette until
 * it ends.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The ball looks in three pages of nine. Owned skins are kept in the preference "skins"; tapping one makes
/// it the ball's look. The current offer (preference "skinsOffer") unlocks a locked skin of the page in view
/// through a short roulette. While the view is open the level takes no touches and no physics-step work.
/// </summary>
public partial class SkinsView : ViewScript
{
    /// <summary>
    /// Has to match the number of boxes on a page: ids are counted with it, so a page with fewer
    /// boxes would skip ids and one with more would repeat the next page's.
    /// </summary>
    public const int BoxesPerPage = 9;

    public static SkinsView? instance;

    private SkinShopOffer _offer;

    public List<int> skins = [];
    public SkinGrid[] grids = [];
    /// <summary>
    /// The page that unlocks act on. SelectPage sets it; while it is null, unlocking by the offer
    /// does nothing.
    /// </summary>
    public SkinGrid? grid;
    public int gridIndex;
    /// <summary>
    /// The page Show opens on. SetupGrid points it at the page holding the skin in use, and
    /// ShowOffer may move it to one with something left to unlock.
    /// </summary>
    public int selectedIndex;
    public List<string> titles = ["Animals", "Sports", "Fruit"];
    public Text? titleLabel, offerLabel;
    /// <summary>
    /// Whichever of the two buttons below serves the current offer, or null when there is none;
    /// SetupOffer chooses it.
    /// </summary>
    public EnabledButton? unlockButton;
    public EnabledButton? videoButton, freeButton;
    public Image? buttonIcon;
    public Transform? scaleObject;
    public AudioSource? audioSource;
    public AudioClip[] audioClips = [];
    public AudioClip? audioClip;
    public SkinPicker? picker;
    public bool unlocking;

    /// <summary>
    /// Setting it writes the preference at once, so the offer outlives a restart. OnStart fills the
    /// field directly, because reading the offer needs no write.
    /// </summary>
    public SkinShopOffer offer
    {
        get => _offer;
        set
        {
            _offer = value;
            Preferences.SetInt("skinsOffer", (int)value);
            Preferences.Save();
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        Hide();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnStart()
    {
        int stored = Preferences.GetInt("skinsOffer", 0);
        // A stored 2 becomes free; a number outside the enum, such as 7, becomes none, and the
        // preference keeps it until an offer is next set.
        _offer = Enum.IsDefined((SkinShopOffer)stored) ? (SkinShopOffer)stored : SkinShopOffer.none;
        if (_offer != (SkinShopOffer)stored)
            Log.Error("skinsOffer " + stored + " is no offer; none is made");
        LoadSkins();
        // Skin 0 has to be owned: LockSkinTapped refuses to lock it and ends its search there when
        // no other skin is left.
        if (!skins.Contains(0))
            skins.Add(0);
        // Writes the cleaned list back, so pieces dropped while loading are not logged again at
        // the next start.
        SaveSkins();
        // The picker gives each page its index here, and SetupGrid computes the skin ids from that
        // index, so this has to come first.
        picker?.Init();
        foreach (var page in grids)
            SetupGrid(page);
        SetupOffer();
    }

    public override void Show()
    {
        if (grids.Length == 0)
            return;
        gridIndex = Math.Clamp(selectedIndex, 0, grids.Length - 1);
        picker?.Setup(gridIndex);
        SelectPage(gridIndex);
        if (GameManager.instance is { } manager)
        {
            // Removing before adding keeps a single subscription when Show runs twice without a
            // Hide between.
            manager.playerData.ChangeCoins -= UpdateOffer;
            manager.playerData.ChangeCoins += UpdateOffer;
        }
        base.Show();
        SetupOffer();
    }

    public override void Hide()
    {
        if (unlocking)
            return;
        base.Hide();
        if (GameManager.instance is { } manager)
            manager.playerData.ChangeCoins -= UpdateOffer;
    }

    public void SkinsButtonTapped()
    {
        if (Input.GetKey(KeyCode.LeftAlt))
            ShowOffer();
        else
            Show();
    }

    public void CloseButtonTapped()
    {
        // The close button is dimmed while the roulette spins, and Escape, which comes here regardless, does nothing either.
        if (unlocking)
            return;
        Hide();
        // A picker that the continue button opened over the level-complete screen has taken its place: the player
        // closed the skins over the picker, not over the screen's offer to go on.
        if (LevelCompleteView.instance is { active: true } complete && complete.continueButton is { } next && next.SceneObject.ActiveInHierarchy
            && StageView.instance is not { active: true } && InsaneView.instance is not { active: true })
            UIManager.NextLevelTapped();
    }

    public void SelectGrid(int gridIndex)
    {
        this.gridIndex = gridIndex;
        SelectPage(gridIndex);
    }

    /// <summary>
    /// An index outside the pages leaves the current page in place, and a page beyond the titles
    /// keeps the last title shown.
    /// </summary>
    private void SelectPage(int index)
    {
        if (index < 0 || index >= grids.Length)
            return;
        if (titleLabel != null && index < titles.Count)
            titleLabel.Value = LocalizationManager.GetLocalizedValue(titles[index], titles[index]);
        grid = grids[index];
        SetupGrid(grid);
    }

    public void SetupGrid(SkinGrid page)
    {
        page.freeSkins.Clear();
        int current = GameManager.instance?.playerData.skinID ?? 0;
        for (int i = 0; i < page.boxes.Length; i++)
        {
            // Box 4 of page 2 is skin 2 * 9 + 4 = 22.
            int id = page.index * BoxesPerPage + i;
            bool owned = skins.Contains(id);
            if (id == current)
                selectedIndex = page.index;
            // Holds the box's place on the page, not the skin's id: on page 1 with only skins 9
            // and 11 owned, the list is 1, 3, 4, 5, 6, 7, 8.
            if (!owned)
                page.freeSkins.Add(i);
            page.boxes[i].Init(id == current, !owned, id);
        }
        UpdateOffer();
        if (buttonIcon != null)
            buttonIcon.Sprite = SkinIcon.PictureOf(current);
    }

    public void SetupOffer()
    {
        switch (offer)
        {
            case SkinShopOffer.free:
                unlockButton = freeButton;
                SetOfferLabel(LocalizationManager.GetLocalizedValue("skinsshop.free", "You have received a free skin!"));
                break;
            case SkinShopOffer.video:
                unlockButton = videoButton;
                SetOfferLabel(LocalizationManager.GetLocalizedValue("skinsshop.video", "Watch a video for a free skin!"));
                break;
            default:
                unlockButton = null;
                SetOfferLabel("");
                break;
        }
        // Both are hidden before the chosen one is shown, so a change of offer leaves no old
        // button behind.
        videoButton?.SceneObject.SetActive(false);
        freeButton?.SceneObject.SetActive(false);
        unlockButton?.SceneObject.SetActive(true);
        UpdateOffer();
    }

    private void SetOfferLabel(string text)
    {
        if (offerLabel != null)
            offerLabel.Value = text;
    }

    public void UpdateOffer()
    {
        // An offer can be used only on a page that still has a locked skin, so this has to run
        // again whenever the page or its freeSkins change.
        if (unlockButton != null)
            unlockButton.interactable = grid != null && grid.freeSkins.Count > 0;
    }

    public void ShowOffer()
    {
        offer = SkinShopOffer.free;
        // When the page to open has nothing left to unlock, the first page that has takes its
        // place; with every skin owned the choice stands. The counts are those of each page's last
        // SetupGrid.
        if (selectedIndex >= 0 && selectedIndex < grids.Length && grids[selectedIndex].freeSkins.Count == 0)
            for (int i = 0; i < grids.Length; i++)
                if (grids[i].freeSkins.Count > 0)
                {
                    selectedIndex = i;
                    break;
                }
        Show();
        StopRoutine(nameof(Bounce));
        StartRoutine(nameof(Bounce));
    }

    private IEnumerator Bounce() => DropIn(scaleObject, false);

    public void SkinBoxTapped(SkinBox skinBox)
    {
        if (unlocking)
            return;
        // A skin that is not owned changes nothing; the redraw below moves the ring to the new
        // choice.
        if (skins.Contains(skinBox.id) && GameManager.instance is { } manager)
            manager.playerData.skinID = skinBox.id;
        if (grid != null)
            SetupGrid(grid);
    }

    public void FreeButtonTapped() => UnlockRandomButtonTapped();

    public void VideoButtonTapped() => Log.Info("Unlock Skin button tapped");

    public void UnlockRandomButtonTapped()
    {
        if (unlocking || grid == null || grid.freeSkins.Count == 0)
            return;
        // The roulette draws until it gets a different box from the last one, which would never
        // end with a single locked skin, so that one is unlocked directly.
        if (grid.freeSkins.Count == 1)
            Unlock(grid.freeSkins[0]);
        else
            StartRoutine(nameof(Random_CR));
    }

    private IEnumerator Random_CR()
    {
        SetNavInteractable(false);
        // A locked picker ignores drags, which keeps the page still while the roulette runs on it.
        if (picker != null)
            picker.locked = true;
        unlocking = true;
        var page = grid!;
        float wait = 0.1f;
        // A place in freeSkins, whose entry is the box's place: with freeSkins 1, 4, 6, a pick of
        // 2 bounces box 6.
        int pick = VXRandom.Range(0, page.freeSkins.Count, false);
        for (int step = 0; step < 8; step++)
        {
            PlayTick();
            page.boxes[page.freeSkins[pick]].Bounce();
            int next = VXRandom.Range(0, page.freeSkins.Count, false);
            while (next == pick)
                next = VXRandom.Range(0, page.freeSkins.Count, false);
            pick = next;
            yield return new WaitSeconds(wait);
            // The waits grow from 0.1 to 0.8 seconds, about 3.6 in all, so the roulette slows down
            // towards its end.
            wait += 0.1f;
        }
        // The pick drawn after the eighth bounce wins. It differs from the box that bounced last,
        // and gets its own bounce from Unlock.
        Unlock(page.freeSkins[pick]);
        unlocking = false;
        SetNavInteractable(true);
        if (picker != null)
            picker.locked = false;
        offer = SkinShopOffer.none;
        SetupOffer();
    }

    private void PlayTick()
    {
        if (audioSource == null || audioClips.Length == 0)
            return;
        var first = audioClips[VXRandom.Range(0, audioClips.Length, false)];
        audioClip = first;
        // The source still holds the clip of the tick before, so drawing again avoids a repeat.
        // With only one distinct clip the loop could not end, hence the count.
        if (audioClips.Distinct().Count() > 1)
            while (audioClip == audioSource.Clip)
                audioClip = audioClips[VXRandom.Range(0, audioClips.Length, false)];
        audioSource.Clip = audioClip;
        if (SettingsView.SoundAllowed)
            audioSource.Play();
    }

    private void SetNavInteractable(bool on)
    {
        if (picker != null)
            foreach (var button in new[] { picker.leftButton, picker.rightButton, picker.closeButton })
                if (button != null)
                    button.Interactable = on;
        // Only switched off here: whether the unlock button may come back depends on the offer and
        // the page, which UpdateOffer settles.
        if (unlockButton != null && !on)
            unlockButton.interactable = false;
    }

    /// <summary>
    /// Takes a box's place on the current page, as freeSkins holds it, and not a skin id. It uses
    /// up the offer.
    /// </summary>
    public void Unlock(int index)
    {
        if (grid == null || index < 0 || index >= grid.boxes.Length)
            return;
        var box = grid.boxes[index];
        if (!skins.Contains(box.id))
            skins.Add(box.id);
        SaveSkins();
        SetupGrid(grid);
        // SetupGrid has already drawn the box as owned; this adds the star burst and the bounce.
        box.Unlock();
        offer = SkinShopOffer.none;
        SetupOffer();
    }

    public void RewardedVideoToUnlockSkinCompleted(bool success)
    {
        Log.Info("RewardedVideoToUnlockStageCompleted success:" + (success ? "True" : "False"));
        // A development build carries on even when the video failed.
        if (!success && !AppInfo.IsDevelopmentBuild)
            return;
        VXAnalyticsManager.didShowRewardedVideo("skin");
        UnlockRandomButtonTapped();
    }

    /// <summary>
    /// Reached by an Alt tap on a locked box; unlike Unlock, it leaves the offer as it was.
    /// </summary>
    public void UnlockSkinTapped(SkinBox skinBox)
    {
        if (unlocking)
            return;
        if (!skins.Contains(skinBox.id))
            skins.Add(skinBox.id);
        skinBox.Unlock();
        SaveSkins();
        if (grid != null)
            SetupGrid(grid);
    }

    public void LockSkinTapped(SkinBox skinBox)
    {
        if (unlocking || skinBox.id == 0 || GameManager.instance is not { } manager)
            return;
        skins.Remove(skinBox.id);
        int current = manager.playerData.skinID;
        // Locking the skin in use falls back to the nearest lower owned id: with 0, 3 and 5 owned,
        // locking 5 passes 4 and settles on 3.
        if (current == skinBox.id)
            while (current > 0 && !skins.Contains(current))
                current--;
        manager.playerData.skinID = current;
        SaveSkins();
        if (grid != null)
            SetupGrid(grid);
    }

    /// <summary>Reads the owned skins; pieces that name no skin are logged and dropped.</summary>
    public void LoadSkins()
    {
        skins = [];
        foreach (string piece in Preferences.GetString("skins", "").Split(','))
        {
            if (piece.Length == 0)
                continue;
            // From "0,5,5,x" the list becomes 0, 5: the repeat is passed over silently and x is
            // logged. Order is kept.
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && Enum.IsDefined((Skin)id))
            {
                if (!skins.Contains(id))
                    skins.Add(id);
            }
            else
                Log.Error("skins: \"" + piece + "\" names no skin; dropped");
        }
    }

    public void SaveSkins()
    {
        Preferences.SetString("skins", string.Join(",", skins.Select(s => s.ToString(CultureInfo.InvariantCulture))));
        Preferences.Save();
    }

    public void ResetSkins()
    {
        // Skin 0 stays, as OnStart also ensures; the stored offer is not touched.
        skins = [0];
        SaveSkins();
        if (GameManager.instance is { } manager)
            manager.playerData.skinID = 0;
    }
}
