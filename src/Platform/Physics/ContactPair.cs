namespace AvenueRunner.Platform.Physics;

/// <summary>A contact that started this frame, with the registrations it was found under.</summary>
internal readonly struct ContactPair
{
    public readonly Collider A;
    public readonly Collider B;
    public readonly int IdA;
    public readonly int IdB;

    public ContactPair(Collider a, Collider b)
    {
        A = a;
        B = b;
        IdA = a.RegistrationId;
        IdB = b.RegistrationId;
    }
}
