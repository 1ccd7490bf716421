/*
 * Moves the SQLite schema to one that tracks withdrawable amounts and payment requests, and back
 * again. Going up, it adds a numeric column to the wallets and one to the ledger, then creates the
 * payment request table before its two indexes, since an index needs its table. Going down undoes
 * the same changes, so a change to one direction needs its counterpart in the other.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Quorrel.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class WalletPartsAndPayments : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Rows that already exist need a value for a non-null column, so every current wallet
            // starts with 0 withdrawable, whatever its balance.
            migrationBuilder.AddColumn<long>(
                name: "Withdrawable",
                table: "Wallets",
                type: "INTEGER",
                nullable: false,
                defaultValue: 0L);

            // Ledger entries written before this step also read 0 here, which for them is a filler
            // and not a computed amount.
            migrationBuilder.AddColumn<long>(
                name: "WithdrawableAfter",
                table: "Ledger",
                type: "INTEGER",
                nullable: false,
                defaultValue: 0L);

            migrationBuilder.CreateTable(
                name: "PaymentRequests",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    PlayerId = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    Kind = table.Column<string>(type: "TEXT", maxLength: 10, nullable: false),
                    Amount = table.Column<long>(type: "INTEGER", nullable: false),
                    Coins = table.Column<long>(type: "INTEGER", nullable: false),
                    Phone = table.Column<string>(type: "TEXT", maxLength: 20, nullable: false),
                    CallbackTokenHash = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    ProviderRequestId = table.Column<string>(type: "TEXT", maxLength: 100, nullable: true),
                    Status = table.Column<string>(type: "TEXT", maxLength: 10, nullable: false),
                    ResultCode = table.Column<int>(type: "INTEGER", nullable: true),
                    ResultDescription = table.Column<string>(type: "TEXT", maxLength: 200, nullable: true),
                    Receipt = table.Column<string>(type: "TEXT", maxLength: 100, nullable: true),
                    CreatedAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    CompletedAt = table.Column<DateTime>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_PaymentRequests", x => x.Id);
                    // Deleting a player deletes that player's payment requests too, and a request
                    // cannot be stored for an unknown player. SQLite enforces this on connections
                    // that have foreign_keys switched on.
                    table.ForeignKey(
                        name: "FK_PaymentRequests_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateIndex(
                name: "IX_PaymentRequests_CallbackTokenHash",
                table: "PaymentRequests",
                column: "CallbackTokenHash",
                unique: true);

            // With PlayerId first, this index serves searches by player alone or by player and
            // status, but not by status alone.
            migrationBuilder.CreateIndex(
                name: "IX_PaymentRequests_PlayerId_Status",
                table: "PaymentRequests",
                columns: new[] { "PlayerId", "Status" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping the table takes its two indexes with it and loses the stored requests;
            // going up again brings back an empty table.
            migrationBuilder.DropTable(
                name: "PaymentRequests");

            migrationBuilder.DropColumn(
                name: "Withdrawable",
                table: "Wallets");

            migrationBuilder.DropColumn(
                name: "WithdrawableAfter",
                table: "Ledger");
        }
    }
}
