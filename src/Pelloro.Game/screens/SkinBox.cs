/*
 * Shows one skin's state and turns taps on it into requests to SkinsView. The view's SetupGrid
 * hands in ownership and choice through Init; Click passes the tap back to the view, which changes
 * its own list and redraws the page. Unlock plays the star burst and the bounce once the view has
 * granted the skin.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>One skin of a page: its picture when owned, a tinted lock otherwise, and a ring when chosen.</summary>
public class SkinBox : Behaviour
{
    public int id;
    public bool selected;
    public bool locked;
    public Image? skinImage;
    public Image? lockedImage;
    public Image? selectedImage;
    public Color[] colors = [Color.White];

    /// <summary>The star burst of the unlock.</summary>
    public StarParty? party;

    public void Init(bool selected, bool locked, int id)
    {
        this.selected = selected;
        this.locked = locked;
        this.id = id;
        lockedImage?.SceneObject.SetActive(locked);
        selectedImage?.SceneObject.SetActive(selected);
        skinImage?.SceneObject.SetActive(!locked);
        // Tints repeat along the ids: with 4 colours, skin 9 takes colour 1. An empty array leaves
        // the lock's colour alone.
        if (lockedImage != null && colors.Length > 0)
            lockedImage.Color = colors[id % colors.Length];
        if (!locked)
            Show();
    }

    public void Show()
    {
        if (skinImage != null)
            skinImage.Sprite = SkinIcon.PictureOf(id);
    }

    public void Select(int skinID)
    {
        selected = skinID == id;
        selectedImage?.SceneObject.SetActive(selected);
    }

    public void Unlock()
    {
        locked = false;
        lockedImage?.SceneObject.SetActive(false);
        skinImage?.SceneObject.SetActive(true);
        Show();
        party?.Show();
        Bounce();
    }

    public void Bounce()
    {
        // A second call restarts the bounce, so two routines never drive the scale at once.
        StopRoutine(nameof(Bounce_CR));
        StartRoutine(nameof(Bounce_CR));
    }

    private IEnumerator Bounce_CR()
    {
        // Measured from the scale the box has now: 1.2 from rest, more when the bounce before it
        // was cut short above 1.
        float start = 1.2f * Transform.LocalScale.X;
        for (var ease = new Tween(1); ease.Next(out float t);)
        {
            Transform.LocalScale = new Vector3(VXLerp.EaseOutBounce(start, 1, t, 1));
            yield return Wait.EndOfFrame;
        }
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Left Alt turns a tap into a direct lock or unlock; without it a locked box only makes the
    /// unlock button bounce.
    /// </summary>
    public void Click()
    {
        var view = SkinsView.instance;
        if (view == null)
            return;
        bool alt = Input.GetKey(KeyCode.LeftAlt);
        if (locked)
        {
            if (alt)
                view.UnlockSkinTapped(this);
            else
                view.unlockButton?.GetComponent<Animator>()?.Play("BigBounce");
        }
        else if (alt)
            view.LockSkinTapped(this);
        else
            view.SkinBoxTapped(this);
    }
}
