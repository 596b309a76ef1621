/*
 * Two banner positions with explicit values, so reordering them changes no number.
 */
namespace Plinth.Core;

public enum AdBannerPosition
{
    Top = 0,
    Bottom = 1,
}
