using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;

namespace DressUp.Game.Game;

/// <summary>
/// Dressing by drag: an item picked up from its strip button follows the finger at the size it has on the doll while
/// the doll glows where it will land; let go on the doll it goes on (as a tap on its button would put it on), let go
/// anywhere else it flies back into its button. A worn item dragged off the doll and let go comes off where it may;
/// otherwise, or let go on the doll again, it springs back into place.
/// </summary>
public partial class GameDressUp
{
    /// <summary>What the finger carries.</summary>
    public enum CarryKind
    {
        None = 0,
        FromStrip = 1,
        FromDoll = 2,
    }

    /// <summary>Carried pictures draw above the doll and all she wears; the glow just below them.</summary>
    public const int CarriedOrderOffset = 20000, GlowOrderOffset = 10000;

    /// <summary>How bright the landing glow pulses (alpha, from the least to the most) and how fast (cycles per second).</summary>
    public const float GlowAlphaLow = 0.22f, GlowAlphaHigh = 0.5f, GlowPulseHz = 1.6f;

    /// <summary>The tint of the landing glow: a warm light.</summary>
    public static readonly Color GlowTint = Color.FromHex("#FFF3B0");

    /// <summary>A drop counts as on the doll this far (world units) around her and around where the item lands.</summary>
    public const float DropMargin = 0.3f;

    [NonSerialized]
    private CarryKind _carry;

    [NonSerialized]
    private EquippableItem? _carriedItem;

    [NonSerialized]
    private SceneObject? _carried, _glow, _carriedFrom, _pressedWorn;

    [NonSerialized]
    private Vector3 _grabOffset, _carriedRest, _lastPointer;

    [NonSerialized]
    private float _glowClock;

    // Taken when a carry starts, so the frames of a drag look nothing up.
    [NonSerialized]
    private SpriteRenderer[] _glowRenderers = Array.Empty<SpriteRenderer>(), _dollBody = Array.Empty<SpriteRenderer>(), _landing = Array.Empty<SpriteRenderer>();

    [NonSerialized]
    private Action<Vector3, Vector3>? _onDrag;

    public CarryKind Carrying => _carry;

    /// <summary>The picture under the finger while carrying, else null.</summary>
    public SceneObject? CarriedPicture => _carry == CarryKind.None ? null : _carried;

    /// <summary>The landing glow while an item from the strip is carried, else null.</summary>
    public SceneObject? LandingGlow => _carry == CarryKind.FromStrip ? _glow : null;

    /// <summary>
    /// Called by an item button when a press on it moved past the drag threshold: picks its item up when the move
    /// runs more across the strip than along it and towards the doll. False when the strip should scroll instead.
    /// </summary>
    public bool TryPickUpFromButton(SceneObject button, System.Numerics.Vector2 pressPosition, System.Numerics.Vector2 position, ScrollRect? strip)
    {
        int j = btnItems.IndexOf(button);
        var cam = GetComponent<Camera>();
        if (_carry != CarryKind.None || doll is null || cam is null || j < 0 || j >= itemsInSelectedGroup.Length || itemsInSelectedGroup[j] is not { } item)
        {
            return false;
        }

        var move = position - pressPosition;
        bool horizontalStrip = strip?.Horizontal ?? false;
        float along = horizontalStrip ? move.X : move.Y, across = horizontalStrip ? move.Y : move.X;
        var dollOnScreen = cam.WorldToScreenPoint(doll.Transform.Position);
        float towardsDoll = horizontalStrip ? dollOnScreen.Y - pressPosition.Y : dollOnScreen.X - pressPosition.X;
        if (MathF.Abs(across) <= MathF.Abs(along) || MathF.Sign(across) != MathF.Sign(towardsDoll))
        {
            return false;
        }

        PickUp(item, button, new Vector3(position, 0), cam);
        return true;
    }

    private void PickUp(EquippableItem item, SceneObject button, Vector3 pointer, Camera cam)
    {
        _carry = CarryKind.FromStrip;
        _carriedItem = item;
        _carriedFrom = button;
        _carried = SceneObject.Instantiate(item.SceneObject);
        _carried.Name = "Carried_" + item.Name;
        Lift(_carried, CarriedOrderOffset, Color.White);
        _glow = SceneObject.Instantiate(item.SceneObject);
        _glow.Name = "LandingGlow_" + item.Name;
        Lift(_glow, GlowOrderOffset, GlowTint);
        _glowRenderers = _glow.GetComponentsInChildren<SpriteRenderer>();
        _landing = _glowRenderers;
        TakeDollBody();
        _glowClock = 0;
        var world = cam.ScreenToWorldPoint(pointer);
        // Held by its middle, so the finger sits on what it carries.
        var centre = CentreOf(_carried);
        _grabOffset = _carried.Transform.Position - new Vector3(centre.X, centre.Y, _carried.Transform.Position.Z);
        _lastPointer = pointer;
        Follow(world);
        carriedOverlay?.Track(_carried, cam);
        PulseGlow();
        AudioUtils.PlaySound(sfxSource, sndQuestion);
    }

    // A carried copy takes no taps, draws above the doll and keeps its own layers' order among themselves.
    private static void Lift(SceneObject picture, int orderOffset, Color tint)
    {
        foreach (var c in picture.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            c.Enabled = false;
        }

        foreach (var r in picture.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            r.SortingOrder += orderOffset;
            r.Color = tint;
        }
    }

    private static void Lower(SceneObject picture, int orderOffset)
    {
        foreach (var r in picture.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            r.SortingOrder -= orderOffset;
        }
    }

    /// <summary>The middle of everything the object draws (its own position when it draws nothing).</summary>
    public static Vector3 CentreOf(SceneObject picture)
    {
        var renderers = picture.GetComponentsInChildren<SpriteRenderer>();
        if (renderers.Length == 0)
        {
            return picture.Transform.Position;
        }

        var b = renderers[0].Bounds;
        for (int i = 1; i < renderers.Length; i++)
        {
            b.Encapsulate(renderers[i].Bounds);
        }

        return b.Center;
    }

    private void Follow(Vector3 world)
    {
        if (_carried is not null)
        {
            float z = _carried.Transform.Position.Z;
            _carried.Transform.Position = new Vector3(world.X + _grabOffset.X, world.Y + _grabOffset.Y, z);
        }
    }

    // A drag that starts on a worn item lifts it off the doll (a question still up from an earlier tap goes: it may be about this item).
    private void HandleOnDragEvent(Vector3 delta, Vector3 position)
    {
        if (_carry != CarryKind.None || _pressedWorn is null || doll is null || !SceneObject.IsAlive(_pressedWorn) || GetComponent<Camera>() is not { } cam)
        {
            return;
        }

        var copy = _pressedWorn.GetComponent<EquippableItem>();
        _pressedWorn = null;
        if (copy is null || !doll.HasDisplayedItemEquipped(copy))
        {
            return;
        }

        if (popupUnequipQ is { ActiveSelf: true })
        {
            popupUnequipQ.SetActive(false);
            displayedItemToUnequip = null;
        }

        _carry = CarryKind.FromDoll;
        _carriedItem = copy;
        _carried = copy.SceneObject;
        _carriedRest = _carried.Transform.Position;
        Lift(_carried, CarriedOrderOffset, Color.White);
        _landing = Array.Empty<SpriteRenderer>();
        TakeDollBody();
        var start = position - delta;
        var startWorld = cam.ScreenToWorldPoint(start);
        _grabOffset = _carriedRest - new Vector3(startWorld.X, startWorld.Y, _carriedRest.Z);
        _lastPointer = position;
        Follow(cam.ScreenToWorldPoint(position));
        carriedOverlay?.Track(_carried, cam);
    }

    // Polled after the touch events of the frame: the finger's position moves what is carried; its release drops it.
    private void StepCarry()
    {
        if (_carry == CarryKind.None)
        {
            return;
        }

        var cam = GetComponent<Camera>();
        var pointer = EventSystem.PrimaryPointerOf(OwnEngine);
        bool released = pointer.Source == PointerSource.None || pointer.WentUp;
        if (pointer.Source != PointerSource.None)
        {
            _lastPointer = pointer.Position;
        }

        if (cam is null || doll is null || _carried is null || !SceneObject.IsAlive(_carried))
        {
            EndCarry();
            return;
        }

        var world = cam.ScreenToWorldPoint(_lastPointer);
        Follow(world);
        if (!released)
        {
            _glowClock += Time.UnscaledDeltaTime;
            PulseGlow();
            return;
        }

        bool overUi = touchScreen is not null && touchScreen.IsOverUi(_lastPointer);
        if (_carry == CarryKind.FromStrip)
        {
            DropFromStrip(cam, world, overUi);
        }
        else
        {
            DropFromDoll(world, overUi);
        }
    }

    private void PulseGlow()
    {
        if (_glow is null || _carried is null)
        {
            return;
        }

        float wave = 0.5f - (0.5f * MathF.Cos(_glowClock * GlowPulseHz * MathF.Tau));
        // Brighter while the finger is where a drop puts the item on.
        float alpha = GlowAlphaLow + ((GlowAlphaHigh - GlowAlphaLow) * wave);
        if (GetComponent<Camera>() is { } cam && IsOnDoll(cam.ScreenToWorldPoint(_lastPointer)))
        {
            alpha = Math.Min(1f, alpha + 0.2f);
        }

        for (int i = 0; i < _glowRenderers.Length; i++)
        {
            _glowRenderers[i].Color = new Color(GlowTint.R, GlowTint.G, GlowTint.B, alpha);
        }
    }

    private void TakeDollBody()
    {
        var all = doll!.SceneObject.GetComponentsInChildren<SpriteRenderer>();
        _dollBody = Array.FindAll(all, r => EquippableItem.GetEquippableItemToWhichSpriteBelongs(r) is null);
    }

    /// <summary>Whether a world point is on the doll (her own pictures) or on where the carried item lands on her.</summary>
    public bool IsOnDoll(Vector3 world)
    {
        for (int i = 0; i < _dollBody.Length; i++)
        {
            if (SceneObject.IsAlive(_dollBody[i]) && Near(_dollBody[i].Bounds, world))
            {
                return true;
            }
        }

        for (int i = 0; i < _landing.Length; i++)
        {
            if (SceneObject.IsAlive(_landing[i]) && Near(_landing[i].Bounds, world))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Near(Bounds b, Vector3 p) =>
        p.X >= b.Min.X - DropMargin && p.X <= b.Max.X + DropMargin && p.Y >= b.Min.Y - DropMargin && p.Y <= b.Max.Y + DropMargin;

    private void DropFromStrip(Camera cam, Vector3 world, bool overUi)
    {
        var item = _carriedItem!;
        if (!overUi && IsOnDoll(world))
        {
            SceneObject.Destroy(_carried!);
            EndCarry();
            if (doll!.HasItemEquipped(item))
            {
                // Already on: she shows it off again, nothing changes.
                if (doll.DisplayedCopyOf(item) is { } worn)
                {
                    ItemPop.Play(worn.SceneObject, ItemPop.PopKind.Pop);
                }

                AudioUtils.PlaySound(sfxSource, sndEquip);
            }
            else
            {
                ToggleItemEquippedState(item);
            }

            return;
        }

        // Back into its button, shrinking to the size of the button's picture.
        var picture = _carried!;
        var from = CentreOf(picture);
        var to = from;
        var scale = Vector3.One * 0.2f;
        if (_carriedFrom?.Transform is RectTransform rt && _carriedFrom.ActiveInHierarchy)
        {
            var r = rt.GetScreenRect();
            var w = cam.ScreenToWorldPoint(new Vector3(r.Center.X, r.Center.Y, 0));
            to = new Vector3(w.X, w.Y, from.Z);
            var size = BoundsOf(picture).Size;
            float buttonWorld = r.Width * cam.UnitsPerPixel * 0.7f;
            float k = Math.Clamp(buttonWorld / Math.Max(0.01f, Math.Max(size.X, size.Y)), 0.05f, 1f);
            scale = new Vector3(k, k, 1);
        }

        ItemFlight.Start(picture, from, to, scale, ItemFlight.BackToButtonSeconds, destroyAtEnd: true);
        AudioUtils.PlaySound(sfxSource, sndUnequip, StaysOnVolume);
        _carried = null;
        EndCarry();
    }

    private static Bounds BoundsOf(SceneObject picture)
    {
        var renderers = picture.GetComponentsInChildren<SpriteRenderer>();
        if (renderers.Length == 0)
        {
            return new Bounds(picture.Transform.Position, Vector3.Zero);
        }

        var b = renderers[0].Bounds;
        for (int i = 1; i < renderers.Length; i++)
        {
            b.Encapsulate(renderers[i].Bounds);
        }

        return b;
    }

    private void DropFromDoll(Vector3 world, bool overUi)
    {
        var copy = _carriedItem!;
        var picture = _carried!;
        var d = doll!;
        bool offTheDoll = overUi || !IsOnDoll(world);
        if (offTheDoll && CanBeUnequipped(copy))
        {
            var at = CentreOf(picture);
            carriedOverlay?.Release();
            d.UnequipDisplayedItem(copy);
            Sparkle.Burst(at, 0.8f);
            AudioUtils.PlaySound(sfxSource, sndUnequip);
            _carried = null;
            EndCarry();
            RefreshEquipState();
            SaveOutfit();
            return;
        }

        // Stays on: back to its place with a little spring (the hair also shakes its head).
        var rest = _carriedRest;
        var restCentre = CentreOf(picture) - picture.Transform.Position + rest;
        ItemFlight.Start(picture, CentreOf(picture), restCentre, picture.Transform.LocalScale, ItemFlight.SpringBackSeconds, destroyAtEnd: false, () =>
        {
            Lower(picture, CarriedOrderOffset);
            picture.Transform.Position = rest;
            if (ReferenceEquals(carriedOverlay?.Picture, picture))
            {
                carriedOverlay!.Release();
            }
        });
        if (!CanBeUnequipped(copy))
        {
            AudioUtils.PlaySound(sfxSource, sndStaysOn, StaysOnVolume);
        }

        _carried = null;
        EndCarry();
    }

    private void EndCarry()
    {
        // A picture handed to a flight stays above the controls until it lands; one that ends here does not.
        if (_carried is not null && ReferenceEquals(carriedOverlay?.Picture, _carried))
        {
            carriedOverlay!.Release();
        }

        if (_glow is not null && SceneObject.IsAlive(_glow))
        {
            SceneObject.Destroy(_glow);
        }

        if (_carry == CarryKind.FromStrip && _carried is not null && SceneObject.IsAlive(_carried))
        {
            SceneObject.Destroy(_carried);
        }

        _glow = null;
        _glowRenderers = _landing = _dollBody = Array.Empty<SpriteRenderer>();
        _carried = null;
        _carriedItem = null;
        _carriedFrom = null;
        _carry = CarryKind.None;
    }
}
