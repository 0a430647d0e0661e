using System.Runtime.CompilerServices;

namespace PigGuard.Engine;

/// <summary>
/// Lets templates name a built-in mesh: <c>"SharedMesh": {"asset": "Meshes/Box"}</c> reads Resources/Meshes/Box.mesh,
/// a text file holding the name of a built-in shape (box, sphere, cylinder, capsule, quad).
/// </summary>
internal static class MeshContent
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Resources.RegisterLoader<Mesh>([".mesh"], Load);

    private static Mesh Load(string path)
    {
        string name = File.ReadAllText(path).Trim();
        return Primitives.FromName(name) ?? throw new InvalidDataException($"'{name}' is not a built-in mesh (box, sphere, cylinder, capsule, quad)");
    }
}
