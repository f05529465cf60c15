namespace PixelTilt.UI;

/// <summary>The tag on a gallery thumbnail: the picture the player is on, begun or not.</summary>
public enum GalleryMark
{
    None,
    /// <summary>The picture the next Start plays, no colour of it done yet.</summary>
    Next,
    /// <summary>The picture in progress, some colours done.</summary>
    Started,
}
