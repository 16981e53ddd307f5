using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// The dress-up screen on the scene's camera: doll selection, a strip of group buttons, a strip of item buttons
/// for the selected group, taps on the doll that ask to take a worn item off, reset (with an interstitial),
/// more games and rating.
/// </summary>
/// <remarks>
/// States: choosing a doll (selection panel, no doll) → dressing (optionally with the unequip question or the
/// screenshot popup open) → reset → choosing again, or the fixed doll again. Main thread only.
/// </remarks>
[RequireComponent(typeof(Camera), typeof(TouchScreen))]
public partial class GameDressUp : Game
{
    public const string PanelItemGroupsName = "PanelItemGroups";
    public const string BtnItemGroup0Name = "BtnItemGroup0";
    public const string BtnItemGroup1Name = "BtnItemGroup1";
    public const string PanelItemsName = "PanelItems";
    public const string BtnItem0Name = "BtnItem0";
    public const string BtnItem1Name = "BtnItem1";
    public const string ScrollRectItemsName = "ScrollRectItems";

    /// <summary>Panel with one button per doll template.</summary>
    public SceneObject? panelDollSelection;

    /// <summary>Doll to start with directly, skipping the selection.</summary>
    [CanBeNull]
    public Doll? dollInsteadOfSelector;

    public EquippableItemGroup[] itemGroups = Array.Empty<EquippableItemGroup>();

    public Sprite? btn_item;
    public Sprite? btn_item_equipped;
    public Sprite? btn_item_group;
    public Sprite? btn_item_group_selected;

    [CanBeEmpty]
    public EquippableItem[] itemsEquippedByDefault = Array.Empty<EquippableItem>();

    [CanBeEmpty]
    public Slot[] slotsThatCantBeEmpty = Array.Empty<Slot>();

    public SceneObject? popupUnequipQ;
    public Image? imgItemToUnequip;
    public SceneObject? popupScreenshot;

    /// <summary>The layer above the controls that draws what the finger carries; without it, it is drawn in the world.</summary>
    [CanBeNull]
    public CarriedPictureOverlay? carriedOverlay;

    [AutoLink]
    public TouchScreen? touchScreen;

    /// <summary>Where the short effects play (taps, putting on, taking off); may stay unset for a silent screen.</summary>
    [CanBeNull]
    public AudioSource? sfxSource;

    [CanBeNull]
    public AudioClip? sndEquip;

    [CanBeNull]
    public AudioClip? sndUnequip;

    [CanBeNull]
    public AudioClip? sndQuestion;

    /// <summary>The soft sound of an item that stays on (the hair) when the child tries to take it off.</summary>
    [CanBeNull]
    public AudioClip? sndStaysOn;

    /// <summary>The doll's answer to a tap on her.</summary>
    [CanBeNull]
    public AudioClip? sndGiggle;

    /// <summary>The sparkle's sound where the stage is touched.</summary>
    [CanBeNull]
    public AudioClip? sndTwinkle;

    /// <summary>How loud <see cref="sndStaysOn"/> plays: softer than putting something on.</summary>
    public const float StaysOnVolume = 0.45f;

    private IAdsService? _adsService;

    [NonSerialized]
    public Doll? doll;

#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    private int selectedItemGroupIndex = -1;
    private SceneObject? panelItemGroups, btnItemGroup0, btnItemGroup1, panelItems, btnItem0, btnItem1, scrollRectItems;
    private SceneObject?[] btnItemGroups = Array.Empty<SceneObject?>();
    private readonly List<SceneObject> btnItems = new();
    private EquippableItem[] itemsInSelectedGroup = Array.Empty<EquippableItem>();
    private EquippableItem? displayedItemToUnequip;
    private bool mute = true;
#pragma warning restore IDE1006

    private readonly List<Collider2D> _hits = new(16);
    private Action<Vector3>? _onTouchDown, _onTap;

    /// <summary>Injected by the container when the scene loads.</summary>
    [Inject]
    public void Construct(IAdsService adsService) => _adsService = adsService;

    public int SelectedItemGroupIndex => selectedItemGroupIndex;
    public IReadOnlyList<SceneObject> ItemButtons => btnItems;
    public IReadOnlyList<SceneObject?> GroupButtons => btnItemGroups;
    public IReadOnlyList<EquippableItem> ItemsInSelectedGroup => itemsInSelectedGroup;
    public EquippableItem? DisplayedItemToUnequip => displayedItemToUnequip;

    protected override void OnAwake()
    {
        base.OnAwake();
        panelItemGroups = SceneObject.FindByName(PanelItemGroupsName);
        btnItemGroup0 = SceneObject.FindByName(BtnItemGroup0Name);
        btnItemGroup1 = SceneObject.FindByName(BtnItemGroup1Name);
        panelItems = SceneObject.FindByName(PanelItemsName);
        btnItem0 = SceneObject.FindByName(BtnItem0Name);
        btnItem1 = SceneObject.FindByName(BtnItem1Name);
        scrollRectItems = SceneObject.FindByName(ScrollRectItemsName);
        BuildGroupButtons();
        if (btnItem0 is not null)
        {
            btnItems.Add(btnItem0);
            LetDrag(btnItem0);
        }

        if (btnItem1 is not null)
        {
            btnItems.Add(btnItem1);
            LetDrag(btnItem1);
        }

        ResetDressUp();
    }

    protected override void OnEnable()
    {
        if (touchScreen is null)
        {
            return;
        }

        _onTouchDown ??= HandleOnTouchDownEvent;
        touchScreen.OnTouchDownEvent += _onTouchDown;
        _onDrag ??= HandleOnDragEvent;
        touchScreen.OnDragEvent += _onDrag;
        _onTap ??= HandleOnTapEvent;
        touchScreen.OnTapEvent += _onTap;
    }

    protected override void OnDisable()
    {
        if (touchScreen is not null && _onTouchDown is not null)
        {
            touchScreen.OnTouchDownEvent -= _onTouchDown;
        }

        if (touchScreen is not null && _onDrag is not null)
        {
            touchScreen.OnDragEvent -= _onDrag;
        }

        if (touchScreen is not null && _onTap is not null)
        {
            touchScreen.OnTapEvent -= _onTap;
        }
    }

    /// <summary>
    /// Puts the copied group and item buttons back in line with the two template buttons of each strip and sizes
    /// both panels again; called after the templates were moved (the window changed shape). The lists scroll back
    /// to their start. Does nothing before the screen was created.
    /// </summary>
    public void LayOutButtonLists()
    {
        if (btnItemGroups.Length == 0 && btnItems.Count == 0)
        {
            return;
        }

        var groupStep = StepBetween(btnItemGroup0, btnItemGroup1);
        for (int g = 2; g < btnItemGroups.Length && btnItemGroup0 is not null; g++)
        {
            if (btnItemGroups[g] is { } b)
            {
                FollowTemplate(b, btnItemGroup0, groupStep * g);
            }
        }

        SizePanel(panelItemGroups, groupStep, btnItemGroups.Length);
        var itemStep = StepBetween(btnItem0, btnItem1);
        for (int k = 2; k < btnItems.Count && btnItem0 is not null; k++)
        {
            FollowTemplate(btnItems[k], btnItem0, itemStep * k);
        }

        if (selectedItemGroupIndex >= 0)
        {
            SizePanel(panelItems, itemStep, itemsInSelectedGroup.Length);
        }

        foreach (var strip in new[] { panelItemGroups, panelItems })
        {
            var scroll = strip?.GetComponentInParent<ScrollRect>();
            if (scroll is not null)
            {
                scroll.HorizontalNormalizedPosition = 0;
                scroll.VerticalNormalizedPosition = 1;
            }
        }

        ShowSelectedGroup();
    }

    /// <summary>
    /// Scrolls the group bar so the selected group's button is in view (centred where the bar can), and no button is
    /// cut at the bar's leading edge (see <see cref="KeepGroupBarWhole"/>).
    /// </summary>
    public void ShowSelectedGroup()
    {
        if (selectedItemGroupIndex >= 0 && selectedItemGroupIndex < btnItemGroups.Length)
        {
            KeepGroupBarWhole(selectedItemGroupIndex);
        }
    }

    // The bar's viewport also changes after the screen's layout pass (the safe area follows the banner in its own
    // update), so its stops are checked again whenever its length changed.
    protected override void LateUpdate()
    {
        StepCarry();
        carriedOverlay?.Refresh();
        _groupBar ??= panelItemGroups?.GetComponentInParent<ScrollRect>();
        if (_groupBar?.Viewport is { } viewport)
        {
            var v = viewport.GetScreenRect();
            if (MathF.Abs((v.Width + v.Height) - _groupBarView) > 0.5f)
            {
                KeepGroupBarWhole(null);
            }
        }
    }

    [NonSerialized]
    private float _groupBarView = -1;

    [NonSerialized]
    private ScrollRect? _groupBar;

    /// <summary>
    /// Makes the group bar stop only where a button sits as far in from its leading edge as the first one does at the
    /// start, so a bar laid out for a new window shape never begins with a cut button. The bar's length is rounded up
    /// to such a stop, so its end is one too. With <paramref name="centreOn"/> the bar moves to show that group
    /// (centred where it can), otherwise it stays at the nearest stop at or before where it is.
    /// </summary>
    public void KeepGroupBarWhole(int? centreOn)
    {
        if (panelItemGroups?.Transform is not RectTransform content
            || panelItemGroups.GetComponentInParent<ScrollRect>() is not { } scroll
            || scroll.Viewport is not { } viewport
            || btnItemGroup0 is null)
        {
            return;
        }

        bool across = scroll.Horizontal;
        var unitStep = StepBetween(btnItemGroup0, btnItemGroup1);
        var natural = PanelSize(unitStep, btnItemGroups.Length);
        content.SizeDelta = across ? new Vector2(natural.X, content.SizeDelta.Y) : new Vector2(content.SizeDelta.X, natural.Y);
        Rect c = content.GetScreenRect(), v = viewport.GetScreenRect();
        _groupBarView = v.Width + v.Height;
        // Distances along the bar from the content's leading edge (its left, or its top), in screen pixels.
        float Lead(Rect r) => across ? r.X - c.X : c.YMax - r.YMax;
        float view = across ? v.Width : v.Height, length = across ? c.Width : c.Height;
        float pixelsPerUnit = length / Math.Max(1e-3f, across ? natural.X : natural.Y);
        float step = Math.Abs(across ? unitStep.X : unitStep.Y) * pixelsPerUnit;
        float room = length - view;
        if (step > 0 && room > 0)
        {
            // The content's pivot is its leading edge, so growing it moves no button.
            room = MathF.Ceiling((room / step) - 1e-3f) * step;
            float padded = (view + room) / pixelsPerUnit;
            content.SizeDelta = across ? new Vector2(padded, content.SizeDelta.Y) : new Vector2(content.SizeDelta.X, padded);
        }

        room = Math.Max(0, room);
        Rect? chosen = centreOn is int g && g < btnItemGroups.Length && btnItemGroups[g]?.Transform is RectTransform b ? b.GetScreenRect() : null;
        float size = chosen is { } r0 ? (across ? r0.Width : r0.Height) : 0;
        float off = chosen is { } r1 ? Lead(r1) + (size / 2) - (view / 2) : Lead(v);
        off = Math.Clamp(off, 0, room);
        if (step > 0)
        {
            off = MathF.Floor((off / step) + 1e-3f) * step;
            if (chosen is { } r2 && Lead(r2) + size - off > view + 0.5f)
            {
                off = Math.Min(room, off + step);
            }
        }

        if (across)
        {
            scroll.HorizontalNormalizedPosition = room > 0 ? off / room : 0;
        }
        else
        {
            scroll.VerticalNormalizedPosition = room > 0 ? 1 - (off / room) : 1;
        }
    }

    // A copy takes the template's anchoring too, or the panel's next resize would move it by the old anchors.
    private static void FollowTemplate(SceneObject copy, SceneObject template, Vector3 offset)
    {
        if (copy.Transform is RectTransform c && template.Transform is RectTransform t)
        {
            c.AnchorMin = t.AnchorMin;
            c.AnchorMax = t.AnchorMax;
            c.Pivot = t.Pivot;
            c.SizeDelta = t.SizeDelta;
        }
        copy.Transform.LocalPosition = template.Transform.LocalPosition + offset;
    }

    private static Vector3 StepBetween(SceneObject? a, SceneObject? b) =>
        a is not null && b is not null ? b.Transform.LocalPosition - a.Transform.LocalPosition : Vector3.Zero;

    private void BuildGroupButtons()
    {
        int n = itemGroups?.Length ?? 0;
        var step = StepBetween(btnItemGroup0, btnItemGroup1);
        btnItemGroups = new SceneObject?[n];
        if (n < 2)
        {
            btnItemGroup1?.SetActive(false);
        }
        else
        {
            btnItemGroups[1] = btnItemGroup1;
        }

        if (n == 0)
        {
            btnItemGroup0?.SetActive(false);
        }
        else
        {
            btnItemGroups[0] = btnItemGroup0;
        }

        for (int g = 2; g < n && btnItemGroup0 is not null; g++)
        {
            var copy = SceneObject.Instantiate(btnItemGroup0, panelItemGroups);
            copy.Name = "BtnItemGroup" + g;
            copy.Transform.LocalPosition = btnItemGroup0.Transform.LocalPosition + step * g;
            BindClick(copy, () => OnItemGroupBtnPressed(copy));
            btnItemGroups[g] = copy;
        }
        SizePanel(panelItemGroups, step, n);
        for (int i = 0; i < n; i++)
        {
            SetChildImage(btnItemGroups[i], itemGroups![i]?.icon, Color.White);
        }
    }

    /// <summary>Width |step.x × n|, height |step.y × n| (+50 for a vertical list).</summary>
    public static Vector2 PanelSize(Vector3 step, int n)
    {
        float width = Math.Abs(step.X * n), height = Math.Abs(step.Y * n);
        if (height > width)
        {
            height += 50;
        }

        return new Vector2(width, height);
    }

    private static void SizePanel(SceneObject? panel, Vector3 step, int n)
    {
        if (panel?.Transform is RectTransform rt)
        {
            rt.SizeDelta = PanelSize(step, n);
        }
    }

    private static void BindClick(SceneObject button, Action action)
    {
        // Copies of a button start without listeners, so every copy is bound here, to itself.
        var b = button.GetComponent<Button>();
        b?.OnClick.AddListener(action);
    }

    // Every item button may be dragged onto the doll; copies carry the template's handle, pointed at this screen.
    private void LetDrag(SceneObject button)
    {
        var handle = button.GetComponent<ItemButtonDrag>() ?? button.AddComponent<ItemButtonDrag>();
        handle.game = this;
    }

    private static void SetChildImage(SceneObject? button, Sprite? sprite, Color color)
    {
        if (button is null || button.Children.Count == 0)
        {
            return;
        }

        var img = button.Children[0].GetComponent<Image>();
        if (img is null)
        {
            return;
        }

        img.Sprite = sprite;
        img.Color = color;
    }

    private static void SetOwnImage(SceneObject? button, Sprite? sprite)
    {
        var img = button?.GetComponent<Image>();
        if (img is not null)
        {
            img.Sprite = sprite;
        }
    }

    /// <summary>Hides the popups; then the selection panel, or the fixed doll with its defaults.</summary>
    public void ResetDressUp()
    {
        popupScreenshot?.SetActive(false);
        popupUnequipQ?.SetActive(false);
        if (dollInsteadOfSelector is null)
        {
            panelDollSelection?.SetActive(true);
        }
        else
        {
            StartGameWithDoll(dollInsteadOfSelector);
        }
    }

    /// <summary>Bound to each doll button of the selection panel.</summary>
    public void StartGameWithDoll(Doll? prefabDoll)
    {
        if (prefabDoll is null)
        {
            return;
        }

        panelDollSelection?.SetActive(false);
        if (doll is not null && SceneObject.IsAlive(doll))
        {
            SceneObject.Destroy(doll.SceneObject); // a second press in the same frame must not leave two dolls
        }

        doll = SceneObject.Instantiate(prefabDoll);
        if ((itemGroups?.Length ?? 0) > 0)
        {
            SelectItemGroup(0);
        }

        foreach (var item in itemsEquippedByDefault ?? Array.Empty<EquippableItem>())
        {
            doll.EquipItem(item);
        }

        doll.EquipDefaultDollSpecificItems();
        _dollTemplateName = prefabDoll.SceneObject.Name;
        RestoreOutfit();
        RefreshEquipState();
    }

    public void SelectItemGroup(int i)
    {
        selectedItemGroupIndex = i;
        itemsInSelectedGroup = itemGroups[i]?.items ?? Array.Empty<EquippableItem>();
        for (int j = 0; j < btnItemGroups.Length; j++)
        {
            SetOwnImage(btnItemGroups[j], j == i ? btn_item_group_selected : btn_item_group);
        }

        ShowSelectedGroup();

        var step = StepBetween(btnItem0, btnItem1);
        while (btnItems.Count < itemsInSelectedGroup.Length && btnItem0 is not null)
        {
            int k = btnItems.Count;
            var copy = SceneObject.Instantiate(btnItem0, panelItems);
            copy.Name = "BtnItem" + k;
            copy.Transform.LocalPosition = btnItem0.Transform.LocalPosition + step * k;
            BindClick(copy, () => OnItemBtnPressed(copy));
            LetDrag(copy);
            btnItems.Add(copy);
        }
        for (int j = 0; j < btnItems.Count; j++)
        {
            if (j < itemsInSelectedGroup.Length)
            {
                btnItems[j].SetActive(true);
                Sprite? icon = null;
                var color = Color.White;
                itemsInSelectedGroup[j]?.GetIcon(ref icon, ref color);
                SetChildImage(btnItems[j], icon, color);
            }
            else
            {
                btnItems[j].SetActive(false);
            }
        }
        RefreshEquipState();
        SizePanel(panelItems, step, itemsInSelectedGroup.Length);
        var scroll = scrollRectItems?.GetComponent<ScrollRect>();
        if (scroll is not null)
        {
            scroll.HorizontalNormalizedPosition = 0;
            scroll.VerticalNormalizedPosition = 1;
        }
    }

    private void RefreshEquipState()
    {
        for (int j = 0; j < itemsInSelectedGroup.Length && j < btnItems.Count; j++)
        {
            SetOwnImage(btnItems[j], doll is not null && doll.HasItemEquipped(itemsInSelectedGroup[j]) ? btn_item_equipped : btn_item);
        }
    }

    /// <summary>Bound to every group button, which passes its own object.</summary>
    public void OnItemGroupBtnPressed(SceneObject btnItemGroup)
    {
        int i = Array.IndexOf(btnItemGroups, btnItemGroup);
        if (i >= 0)
        {
            SelectItemGroup(i);
        }
    }

    /// <summary>Bound to every item button, which passes its own object.</summary>
    public void OnItemBtnPressed(SceneObject btnItem)
    {
        int j = btnItems.IndexOf(btnItem);
        if (j >= 0 && j < itemsInSelectedGroup.Length)
        {
            ToggleItemEquippedState(itemsInSelectedGroup[j]);
        }
    }

    public void ToggleItemEquippedState(EquippableItem item)
    {
        if (doll is null || item is null)
        {
            return;
        }

        if (!doll.HasItemEquipped(item))
        {
            doll.EquipItem(item);
            AudioUtils.PlaySound(sfxSource, sndEquip);
            if (doll.DisplayedCopyOf(item) is { } copy)
            {
                ItemPop.Play(copy.SceneObject, ItemPop.PopKind.Pop);
                SparkleOn(copy);
            }
        }
        else if (CanBeUnequipped(item))
        {
            doll.UnequipItem(item);
            AudioUtils.PlaySound(sfxSource, sndUnequip);
        }
        else
        {
            Wiggle(doll.DisplayedCopyOf(item));
        }

        RefreshEquipState();
        SaveOutfit();
    }

    // The sparkle bursts from the middle of what went on (the first picture of it; the stage has none to sparkle on).
    private static void SparkleOn(EquippableItem copy)
    {
        var renderers = copy.SceneObject.GetComponentsInChildren<SpriteRenderer>();
        if (renderers.Length == 0 || copy.neededSlots.Contains(Slot.BackgroundPicture))
        {
            return;
        }

        var b = renderers[0].Bounds;
        Sparkle.Burst(b.Center, Math.Min(2.5f, Math.Max(b.Size.X, b.Size.Y) * 0.8f));
    }

    // Nothing happening would look broken to a child: the item shakes its head and a soft sound plays.
    private void Wiggle(EquippableItem? copy)
    {
        if (copy is null)
        {
            return;
        }

        ItemPop.Play(copy.SceneObject, ItemPop.PopKind.Wiggle);
        AudioUtils.PlaySound(sfxSource, sndStaysOn, StaysOnVolume);
    }

    /// <summary>An item may come off without a replacement unless one of its slots must never be empty.</summary>
    public bool CanBeUnequipped(EquippableItem item)
    {
        var keep = slotsThatCantBeEmpty ?? Array.Empty<Slot>();
        foreach (var s in item.neededSlots ?? Array.Empty<Slot>())
        {
            if (Array.IndexOf(keep, s) >= 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A touch-down that is not over UI: the touch is answered at once (sparkle, giggle, the hair's wiggle), and the
    /// frontmost worn item under the finger is remembered, for a drag to lift or a tap to ask about.
    /// </summary>
    public void HandleOnTouchDownEvent(Vector3 tapPos)
    {
        var cam = GetComponent<Camera>();
        if (cam is null)
        {
            return;
        }

        var front = FrontmostUnder(cam, tapPos);
        var touched = EquippableItem.GetEquippableItemToWhichSpriteBelongs(front);
        AnswerTouch(cam, tapPos, front, touched);
        bool worn = touched is not null && doll is not null && doll.HasDisplayedItemEquipped(touched);
        _pressedWorn = worn ? touched!.SceneObject : null;
        if (worn && !CanBeUnequipped(touched!))
        {
            Wiggle(touched);
        }
    }

    /// <summary>
    /// A touch that ended as a tap (it never moved past the drag threshold): asks whether to take off the worn item
    /// its touch-down found, if it is still under the finger and may come off. Asked no earlier, because a touch-down
    /// may still become a drag, and a question shown and withdrawn a frame later flickers and beeps.
    /// </summary>
    public void HandleOnTapEvent(Vector3 tapPos)
    {
        var pressed = _pressedWorn;
        _pressedWorn = null;
        if (_carry != CarryKind.None || pressed is null || !SceneObject.IsAlive(pressed) || doll is null || GetComponent<Camera>() is not { } cam)
        {
            return;
        }

        // The item the tap ends on, so a touch-down left over from a press that ended on a control asks nothing.
        var item = EquippableItem.GetEquippableItemToWhichSpriteBelongs(FrontmostUnder(cam, tapPos));
        if (item is null || !ReferenceEquals(item.SceneObject, pressed) || !doll.HasDisplayedItemEquipped(item) || !CanBeUnequipped(item))
        {
            return;
        }

        displayedItemToUnequip = item;
        popupUnequipQ?.SetActive(true);
        if (imgItemToUnequip is not null)
        {
            Sprite? icon = null;
            var color = Color.White;
            item.GetIcon(ref icon, ref color);
            imgItemToUnequip.Sprite = icon;
            imgItemToUnequip.Color = color;
        }
        AudioUtils.PlaySound(sfxSource, sndQuestion);
    }

    private SpriteRenderer? FrontmostUnder(Camera cam, Vector3 screen)
    {
        var world = cam.ScreenToWorldPoint(screen);
        Physics2D.OverlapPointAll(new Vector2(world.X, world.Y), _hits);
        SpriteRenderer? front = null;
        for (int i = 0; i < _hits.Count; i++)
        {
            var r = _hits[i].GetComponent<SpriteRenderer>();
            if (r is not null && (front is null || r.SortingOrder > front.SortingOrder))
            {
                front = r;
            }
        }

        return front;
    }

    // A touch on no item still answers: the stage sparkles where touched, the doll herself hops and giggles.
    private void AnswerTouch(Camera cam, Vector3 tapPos, SpriteRenderer? front, EquippableItem? touched)
    {
        if (front is null)
        {
            SparkleWhereTouched.Burst(cam, tapPos, sfxSource, sndTwinkle);
        }
        else if (touched is null && doll is not null && front.SceneObject.GetComponentInParent<Doll>() == doll)
        {
            ItemPop.Play(doll.SceneObject, ItemPop.PopKind.Pop);
            AudioUtils.PlaySound(sfxSource, sndGiggle);
        }
    }

    /// <summary>
    /// The back key closes the picture's popup (it lies over the take-off question), else answers the take-off
    /// question "no", as their own buttons do.
    /// </summary>
    protected override bool CloseOwnPopup()
    {
        if (popupScreenshot is { ActiveInHierarchy: true })
        {
            popupScreenshot.SetActive(false);
            return true;
        }

        if (popupUnequipQ is { ActiveInHierarchy: true })
        {
            OnUnequipItemA(false);
            return true;
        }

        return false;
    }

    /// <summary>The Yes (true) and No (false) buttons of the unequip question.</summary>
    public void OnUnequipItemA(bool wantsToUnequip)
    {
        popupUnequipQ?.SetActive(false);
        if (wantsToUnequip && doll is not null)
        {
            doll.UnequipDisplayedItem(displayedItemToUnequip);
            RefreshEquipState();
            SaveOutfit();
            AudioUtils.PlaySound(sfxSource, sndUnequip);
        }
        displayedItemToUnequip = null;
    }

    public void OnBtnMoreGamesPressed() => WebLinks.OpenMoreGames();

    public void OnBtnGiveRatingPressed() => WebLinks.RateGame();

    /// <summary>Starts over (selection panel or the fixed doll again) and asks for an interstitial.</summary>
    public void OnBtnResetPressed()
    {
        EndCarry();
        ForgetOutfit();
        if (doll is not null)
        {
            if (SceneObject.IsAlive(doll))
            {
                SceneObject.Destroy(doll.SceneObject);
            }

            doll = null;
        }
        displayedItemToUnequip = null;
        ResetDressUp();
        _adsService?.ShowInterstitial(null);
    }

    /// <summary>Toggles the audio source on this object between silent and full volume; the first press silences it.</summary>
    public void MuteButton()
    {
        var src = GetComponent<AudioSource>();
        if (src is not null)
        {
            src.Volume = mute ? 0f : 1f;
        }

        mute = !mute;
    }

    /// <summary>Erases every stored preference.</summary>
    public void ClearPref()
    {
        Services.Preferences.DeleteAll();
        Services.Preferences.Save();
    }
}
