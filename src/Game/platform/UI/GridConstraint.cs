/*
 * Flexible fits the count to the container; fixed counts round the other up, so 5 children in 2
 * columns make 3 rows.
 */
namespace Tavrin.Platform.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
