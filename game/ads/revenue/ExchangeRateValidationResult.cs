/*
 * Grades a rate; the first two values let conversion proceed.
 */
namespace Quillmoor.IAP.Utils;

public enum ExchangeRateValidationResult
{
    Valid = 0,
    ValidWithoutSaneEdge = 1,
    Invalid = 2,
    ExceedsSaneEdge = 3,
}
