namespace ZanClient.Data;

/// <summary>The way a unit view faces.</summary>
public enum FaceDir : byte
{
    Left = 1,
    Right = 2,
}
