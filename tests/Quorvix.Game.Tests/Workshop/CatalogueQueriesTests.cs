/*
 * Checks the sorting and the text search of the workshop catalogue on small lists, joining the ids
 * of the result so that its order reads as one string.
 */
using Quorvix.Game.Workshop;

namespace Quorvix.Game.Tests.Workshop;

public sealed class CatalogueQueriesTests
{
    /// <summary>
    /// The rating doubles as the creation date, so one number can drive a sort by either key.
    /// </summary>
    static CreationInfo Entry(string id, int rating = 0, string name = "", string creator = "") =>
        new() { creation_id = id, rating = rating, name = name, creator_name = creator, date_creation = rating };

    [Fact]
    public void Ratings_one_three_three_two_sort_to_three_three_two_one()
    {
        List<CreationInfo> list = [Entry("a", 1), Entry("b", 3), Entry("c", 3), Entry("d", 2)];
        CatalogueQueries.ExchangeSortDescending(list, c => c.rating);
        Assert.Equal([3, 3, 2, 1], list.Select(c => c.rating));
    }

    [Fact]
    public void Equal_keys_end_in_the_order_the_exchanges_leave_them()
    {
        // A stable sort would give d, a, c, b; the exchanges move c ahead of a.
        List<CreationInfo> list = [Entry("a", 2), Entry("b", 1), Entry("c", 2), Entry("d", 3)];
        // Swapping d with a, then c with b, then a with b takes abcd through dbca and dcba to
        // dcab.
        CatalogueQueries.ExchangeSortDescending(list, c => c.date_creation);
        Assert.Equal("dcab", string.Concat(list.Select(c => c.creation_id)));
    }

    [Fact]
    public void Search_matches_title_or_creator_exactly_and_keeps_catalogue_order()
    {
        List<CreationInfo> catalogue =
        [
            Entry("1", name: "Race car", creator: "anna"),
            Entry("2", name: "Car", creator: "bob"),
            Entry("3", name: "Tractor", creator: "carl"),
            Entry("4", name: "", creator: "carlos"),
            Entry("5", name: "CAR", creator: ""),
        ];
        // Matching is by substring and respects case: 1 matches by its title, 3 and 4 by their
        // creators carl and carlos, while Car and CAR do not match.
        Assert.Equal("134", string.Concat(CatalogueQueries.Search(catalogue, "car").Select(c => c.creation_id)));
    }
}
