using PigGuard.Engine;

public static class RendererExtension
{
    /// <summary>Fills every slot, repeating <paramref name="mats"/> cyclically; the number of slots stays.</summary>
    public static void SetAllMaterials(this MeshRenderer rend, Material[] mats)
    {
        var slots = rend.SharedMaterials;
        for (int i = 0; i < slots.Length; i++)
            slots[i] = mats[i % mats.Length];
        rend.SharedMaterials = slots;
    }
}
