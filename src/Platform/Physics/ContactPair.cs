namespace AvenueRunner.Platform.Physics;

/// <summary>A contact that started this frame, with the registrations it was found under and where along
/// the frame's path the two volumes first met (0 at its start, 1 at its end).</summary>
internal readonly struct ContactPair
{
    public readonly Collider A;
    public readonly Collider B;
    public readonly int IdA;
    public readonly int IdB;
    public readonly float Entry;

    public ContactPair(Collider a, Collider b, float entry)
    {
        A = a;
        B = b;
        IdA = a.RegistrationId;
        IdB = b.RegistrationId;
        Entry = entry;
    }
}
