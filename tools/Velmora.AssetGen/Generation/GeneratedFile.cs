namespace Velmora.AssetGen.Generation;

/// <summary>One file the generator produces, addressed relative to the output folder with '/' separators.</summary>
public sealed record GeneratedFile(string RelativePath, byte[] Bytes);
