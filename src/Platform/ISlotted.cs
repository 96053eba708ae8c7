namespace AvenueRunner.Platform;

/// <summary>An item that remembers its place in one <see cref="SlotList{T}"/>: 1 + its index there, 0 while not in it.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}
