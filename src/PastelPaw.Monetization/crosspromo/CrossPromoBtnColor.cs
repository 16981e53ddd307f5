using DressUp.Engine;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>One row of the view's colour table: the install button's colour for a store.</summary>
[Serializable]
public class CrossPromoBtnColor : ICopiedRecord
{
    public StoreId _storeId;
    public Color _clr;

    public CrossPromoBtnColor()
    {
    }

    public CrossPromoBtnColor(StoreId storeId, Color clr)
    {
        _storeId = storeId;
        _clr = clr;
    }

    public StoreId StoreId => _storeId;

    public Color Clr => _clr;
}
