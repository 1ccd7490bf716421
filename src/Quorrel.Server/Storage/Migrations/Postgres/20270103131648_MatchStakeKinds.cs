/*
 * Adds two whole-number columns to Matches for the withdrawable part of each player's stake, on
 * PostgreSQL, and Down removes them.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Quorrel.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class MatchStakeKinds : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Matches already stored get 0, which reads as a stake without withdrawable coins.
            // Reverting the migration loses the recorded amounts, and applying it again brings
            // back only zeros.
            migrationBuilder.AddColumn<long>(
                name: "PlayerOneStakeWithdrawable",
                table: "Matches",
                type: "bigint",
                nullable: false,
                defaultValue: 0L);

            migrationBuilder.AddColumn<long>(
                name: "PlayerTwoStakeWithdrawable",
                table: "Matches",
                type: "bigint",
                nullable: false,
                defaultValue: 0L);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropColumn(
                name: "PlayerOneStakeWithdrawable",
                table: "Matches");

            migrationBuilder.DropColumn(
                name: "PlayerTwoStakeWithdrawable",
                table: "Matches");
        }
    }
}
