/*
 * Holds the shapes of the economy's JSON answers and the exception for refused changes. The
 * balance classes serve both as replies and as entries of the locally stored lists, so a renamed
 * property affects the reading of both. On a refusal, EconomyError is filled from the body,
 * GetFullErrorMessage turns it into the exception's text, and the status picks the
 * EconomyErrorCode.
 */
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Economy.Models.Responses;

namespace Quillmoor.Kelp.Economy.Models
{
    /// <summary>
    /// The local copy finds the entry to replace by Identifier, through this interface, so one
    /// routine serves currencies and items.
    /// </summary>
    public interface IEconomyItem
    {
        string? Identifier { get; set; }
        string? Name { get; set; }
    }

    public interface IWithBalance
    {
        int Balance { get; set; }
    }

    public class VirtualCurrency : IEconomyItem
    {
        public string? Identifier { get; set; }
        public string? Name { get; set; }
    }

    public class UserVirtualCurrency : VirtualCurrency, IWithBalance
    {
        public int Balance { get; set; }
    }

    public class InventoryItem : IEconomyItem
    {
        public string? Identifier { get; set; }
        public string? Name { get; set; }
    }

    public class UserInventoryItem : InventoryItem, IWithBalance
    {
        public int Balance { get; set; }
    }

    /// <summary>
    /// The numbers are HTTP statuses and are matched by value against the response, so they must
    /// not be renumbered. InternalError also stands for statuses not listed here.
    /// </summary>
    public enum EconomyErrorCode
    {
        InsufficientBalanceOrOutOfRange = 422,
        ItemOrCurrencyNotFound = 404,
        InvalidRequest = 400,
        InternalError = 500,
    }

    /// <summary>A refused economy change, with the backend's reasons.</summary>
    public class EconomyException(string message, KelpExceptionErrorCode code, EconomyError error, EconomyErrorCode economyErrorCode) : KelpException(message, code)
    {
        public EconomyError Error { get; } = error;
        public EconomyErrorCode EconomyErrorCode { get; } = economyErrorCode;
    }
}

namespace Quillmoor.Kelp.Economy.Models.Responses
{
    public sealed class EconomySummarySuccess
    {
        /// <summary>
        /// Null when the answer leaves the list out; GetSummary replaces null with an empty list
        /// before returning.
        /// </summary>
        public List<UserVirtualCurrency>? virtual_currencies;
        public List<UserInventoryItem>? inventory_items;
    }

    public sealed class EconomyError
    {
        public string? detail;
        public Errors? errors;

        /// <summary>
        /// Joins the general detail and the reasons for each field, one part per line. Detail
        /// "Refused" with balance reasons "too low" and "not whole" gives "Refused", then "Balance:
        /// too low, not whole" on the next line.
        /// </summary>
        public string GetFullErrorMessage()
        {
            var text = new System.Text.StringBuilder();
            if (!string.IsNullOrEmpty(detail)) text.Append(detail);
            if (errors != null)
            {
                foreach (var (label, list) in new[] { ("Balance", errors.balance), ("Name", errors.name), ("Identifier", errors.identifier), ("Amount", errors.amount) })
                {
                    if (list is not { Count: > 0 }) continue;
                    // Added only when something precedes it, so the text never starts with an
                    // empty line when detail is missing.
                    if (text.Length > 0) text.Append('\n');
                    text.Append(label).Append(": ").Append(string.Join(", ", list));
                }
            }
            return text.Length == 0 ? "Unknown Economy Error" : text.ToString();
        }
    }

    public sealed class Errors
    {
        public List<string>? balance;
        public List<string>? name;
        public List<string>? identifier;
        public List<string>? amount;
    }
}
