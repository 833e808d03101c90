namespace Goldline.Engine.Collections;

/// <summary>
/// Where an item keeps its place in one of the collections of this folder: a field of the item (its slot, -1 while it
/// is not listed) that only that collection writes. A struct implements it for one kind of item and one collection,
/// so the collection's code reaches the field directly; an item can be in several collections through several slots.
/// </summary>
internal interface ISlot<T>
{
    static abstract ref int Of(T item);
}
