namespace AssetGen.Dress;

/// <summary>
/// The shared body frame. Every doll is drawn on the same 400 × 800 pixel frame with the same proportions
/// and every item is drawn in that frame, so any item sits right on any doll; only skin, face and
/// default hair differ between dolls.
/// </summary>
public static class Frame
{
    public const int W = 400, H = 800;
    public const float Ppu = 100f;

    // Head
    public const float HeadX = 200, HeadY = 175, HeadRx = 88, HeadRy = 92;
    public const float EyeY = 192, EyeLX = 163, EyeRX = 237;
    public const float EarY = 196, EarLX = 114, EarRX = 286;
    public const float MouthY = 238;

    // Body
    public const float NeckTop = 252, ShoulderY = 298, WaistY = 420, HipY = 470, CrotchY = 505;
    public const float ShoulderL = 136, ShoulderR = 264, WaistL = 162, WaistR = 238, HipL = 146, HipR = 254;

    // Arms: shoulder → elbow → wrist, left side of the picture; the right one mirrors it.
    public const float ArmSX = 150, ArmSY = 305, ArmEX = 124, ArmEY = 400, ArmWX = 110, ArmWY = 488;
    public const float HandLX = 106, HandY = 506, HandR = 18;
    public static float HandRX => W - HandLX;

    // Legs
    public const float LegTopY = 478, KneeY = 600, AnkleY = 712;
    public const float LegLX = 174; // centre of the left leg at the hip
    public const float FootY = 734;

    public static float Mirror(float x) => W - x;
}
