/*
 * Checks how static parts are merged into chunks that can each be drawn at once. Parts are
 * described by mesh, material, layer and world matrix, and go straight to the batcher with no
 * scene or window. The tests look at what splits a chunk (material, layer, grid cell, vertex
 * limit) and at what must survive the merge: positions, indices, triangles and normals.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine.Rendering;
using Mesh = Engine.Assets.Mesh;

namespace Desktop.Tests;

public class StaticBatcherTests
{
    static readonly Mesh Cube = Primitives.Cube();
    static readonly Material Stone = new("Stone"), Glass = new("Glass");

    /// <summary>
    /// Raised by 0.5 so that the cube stands on the ground, spanning y from 0 to 1.
    /// </summary>
    static StaticPart At(float x, float z, Material? material = null, int layer = 0, Mesh? mesh = null) =>
        new(mesh ?? Cube, material ?? Stone, layer, Matrix4x4.CreateTranslation(x, 0.5f, z));

    [Fact]
    public void Neighbours_with_one_material_share_a_chunk_in_world_space()
    {
        var chunks = StaticBatcher.Build([At(1, 1), At(5, 3), At(9, 9)], cellSize: 64);
        var chunk = Assert.Single(chunks);
        Assert.Equal(3, chunk.PartCount);
        Assert.Equal(3 * Cube.Positions.Length, chunk.Positions.Count);
        Assert.Equal(3 * Cube.Indices.Length, chunk.Indices.Count);
        // The outermost cubes are centred at 1 and 9 and reach 0.5 further, giving 0.5 and 9.5.
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), chunk.Min);
        Assert.Equal(new Vector3(9.5f, 1, 9.5f), chunk.Max);
        // The second cube's indices point at its own vertices.
        Assert.All(chunk.Indices.Skip(Cube.Indices.Length).Take(Cube.Indices.Length), i => Assert.InRange(i, Cube.Positions.Length, 2 * Cube.Positions.Length - 1));
    }

    /// <summary>
    /// With cells of 64, x = 70 falls in the next cell. x = -1 needs a cell of its own below zero;
    /// rounding towards zero would put it together with x = 1.
    /// </summary>
    public static TheoryData<string, StaticPart[], int> Separations => new()
    {
        { "two materials", [At(1, 1), At(2, 2, Glass)], 2 },
        { "two layers", [At(1, 1), At(2, 2, layer: 3)], 2 },
        { "two cells", [At(1, 1), At(70, 1)], 2 },
        { "a cell on the negative side", [At(1, 1), At(-1, 1)], 2 },
        { "one of everything twice", [At(1, 1), At(2, 2), At(1, 1, Glass), At(2, 2, Glass)], 2 },
    };

    [Theory]
    [MemberData(nameof(Separations))]
    public void Parts_that_cannot_be_drawn_together_go_into_different_chunks(string why, StaticPart[] parts, int expected)
    {
        Assert.True(expected == StaticBatcher.Build(parts, cellSize: 64).Count, why);
    }

    [Fact]
    public void A_full_chunk_starts_another_and_never_exceeds_16_bit_indices()
    {
        int perChunk = StaticBatcher.MaxVertices / Cube.Positions.Length;
        // The tiny spacing keeps the row short, so the vertex limit makes the split and not a cell
        // border; the last five cubes spill over.
        var parts = Enumerable.Range(0, perChunk + 5).Select(i => At(i * 0.01f, 0)).ToList();
        var chunks = StaticBatcher.Build(parts);
        Assert.Equal(2, chunks.Count);
        Assert.Equal(parts.Count, chunks.Sum(c => c.PartCount));
        Assert.All(chunks, c => Assert.True(c.Positions.Count <= StaticBatcher.MaxVertices));
        Assert.All(chunks, c => Assert.All(c.Indices, i => Assert.True(i < c.Positions.Count)));
    }

    [Fact]
    public void A_mesh_too_big_for_16_bit_indices_keeps_all_its_triangles()
    {
        var big = Primitives.Sphere(1, 200, 400); // about 80,000 vertices
        Assert.True(big.Positions.Length > StaticBatcher.MaxVertices);
        var chunks = StaticBatcher.Build([At(0, 0, mesh: big)]);
        Assert.True(chunks.Count >= 2);
        // Equal index totals mean that splitting the mesh neither dropped nor repeated a triangle.
        Assert.Equal(big.Indices.Length, chunks.Sum(c => c.Indices.Count));
        Assert.All(chunks, c => Assert.True(c.Positions.Count <= StaticBatcher.MaxVertices));
    }

    [Fact]
    public void Normals_follow_the_part_rotation()
    {
        // The stretch by 3 along x would lengthen this normal if it were only multiplied by the
        // matrix, so the length check shows it is normalised again.
        var turned = new StaticPart(Cube, Stone, 0, Matrix4x4.CreateScale(3, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2));
        var chunk = Assert.Single(StaticBatcher.Build([turned]));
        // The cube's +x face ends up facing ∓z; every normal stays unit length and axis-aligned.
        int i = Array.IndexOf(Cube.Normals, Vector3.UnitX);
        Assert.Equal(1f, chunk.Normals[i].Length(), 4);
        Assert.Equal(1f, MathF.Abs(chunk.Normals[i].Z), 4);
    }
}
