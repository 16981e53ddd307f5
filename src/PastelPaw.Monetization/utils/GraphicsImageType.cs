using DressUp.Engine.Ui;
using PastelPaw.Monetization.CrossPromo;

namespace PastelPaw.Monetization.Utils;

/// <summary>A UI image and the kind of promoted-game artwork it shows; set in the scene.</summary>
[Serializable]
public class GraphicsImageType : ICopiedRecord
{
    public Image? _image;
    public CrossPromoGraphicsType _graphicsType;

    public GraphicsImageType()
    {
    }

    public GraphicsImageType(Image? image, CrossPromoGraphicsType graphicsType)
    {
        _image = image;
        _graphicsType = graphicsType;
    }

    public Image? Image => _image;

    public CrossPromoGraphicsType GraphicsType => _graphicsType;
}
