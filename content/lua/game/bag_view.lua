-- The bag window: a virtualised grid of ten thousand items, a page view of categories and an accordion of
-- sections, all filled from here. Opened with BagView.open(); closed by its own button.
local BagView = {
	bundle = "ui/bag",
	layout = "bag",
	itemCount = 10000,
	sections = { "装备", "材料", "任务" },
	-- Seconds the grid and the pages must stay put before where they came to rest is said.
	settleSeconds = 0.4,
	pages = {
		{ "武器", "刀、剑、枪、棍" },
		{ "防具", "甲、靴、护腕" },
		{ "丹药", "回气丹、续命散" },
		{ "材料", "精铁、灵草、兽皮" },
		{ "杂物", "书信、钥匙、地图" },
	},
}

-- Item colours cycle through a small palette, so scrolling shows the cells being reused with new content.
local palette = {
	{ 0.91, 0.64, 0.24 }, { 0.35, 0.72, 0.93 }, { 0.55, 0.85, 0.45 }, { 0.86, 0.42, 0.52 }, { 0.72, 0.58, 0.95 },
}

local function component(obj, typeName)
	return obj and obj:GetComponent(typeName)
end

function BagView.refreshItem(index, cell)
	local names = component(cell, "UINameTable")
	local c = palette[index % #palette + 1]
	component(names:Find("Icon"), "Image").Color = Vexa.Color.New(c[1], c[2], c[3], 1)
	component(names:Find("Count"), "Text").Content = tostring(index + 1)
	-- The grid asks for a cell as it comes into view: the last one asked for is where the scrolling reached.
	BagView.reached = index
end

function BagView.refreshPage(index, cell)
	local names = component(cell, "UINameTable")
	local page = BagView.pages[index + 1]
	component(names:Find("Title"), "Text").Content = page[1]
	component(names:Find("Body"), "Text").Content = page[2]
end

-- Fills one list view on the layout through its adapter, from the top (the first cell).
local function fill(obj, count, refresh)
	local adapter = component(obj, "PageViewSimpleDelegate")
	local list = component(obj, "ListView")
	adapter.NumberOfCellsDel = function() return count end
	adapter.CellRefreshDel = refresh
	list:Reload()
	list:JumpToIndex(0)
	return list
end

function BagView.open()
	if BagView.root ~= nil then
		return
	end
	UILayoutLoader.Open(BagView.bundle, BagView.layout, function(layout)
		if layout == nil then
			print_error("[BagView] the bag layout could not be opened")
			return
		end
		BagView.show(layout)
	end)
end

-- Fills an opened bag layout and hooks its close button up.
function BagView.show(layout)
	BagView.root = layout
	local names = UILayoutLoader.NameTableOf(layout)
	BagView.grid = fill(names:Find("Grid"), BagView.itemCount, BagView.refreshItem)
	BagView.pageList = fill(names:Find("Pages"), #BagView.pages, BagView.refreshPage)
	BagView.title = names:Find("Title")
	BagView.titleAt = nil
	BagView.sectionWidgets = {}
	for _, name in ipairs(BagView.sections) do
		BagView.sectionWidgets[name] = component(names:Find(name), "AccordionElement")
	end
	local events = UILayoutLoader.EventTableOf(layout)
	BagView.handles = {
		events:ListenEvent("Close", function() BagView.close() end),
		events:ListenEvent("Section", function(on) BagView.onSection(on) end),
	}
	BagView.rest = { grid = { at = BagView.reached or 0, still = 0, told = BagView.reached or 0 },
		page = { at = 0, still = 0, told = 0 } }
	BagView.showTitle()
	print_log("[BagView] 背包 " .. BagView.itemCount)
end

-- The title says how far the grid was scrolled: the last cell it filled (rebuilt only when that changed).
function BagView.showTitle()
	local reached = BagView.reached or 0
	if reached == BagView.titleAt then
		return
	end
	BagView.titleAt = reached
	component(BagView.title, "Text").Content = (string.format("背包 · 第 %d 格 / %d", reached + 1, BagView.itemCount))
end

-- A section opened (a toggle of the accordion turned on); the one closed by it says nothing.
function BagView.onSection(on)
	if not on then
		return
	end
	for _, name in ipairs(BagView.sections) do
		local section = BagView.sectionWidgets[name]
		if section ~= nil and section.IsOn then
			print_log("[BagView] 展开 " .. name)
		end
	end
end

-- Follows one value until it stays the same for a few frames, then says it once (when it differs from the last said).
local function settle(state, value, say)
	local now = Vexa.Time.RealtimeSinceStartup
	if value ~= state.at then
		state.at = value
		state.still = now
		return
	end
	if now - state.still >= BagView.settleSeconds and value ~= state.told then
		state.told = value
		say(value)
	end
end

local function sayGrid(reached)
	print_log(string.format("[BagView] 网格翻到第 %d 格", reached + 1))
end

local function sayPage(page)
	local p = BagView.pages[page + 1]
	print_log("[BagView] 分页 " .. (p and p[1] or tostring(page)))
end

-- Each frame while the bag is open: where the scrolled grid and the swiped pages came to rest.
function BagView.update()
	if BagView.root == nil then
		return
	end
	BagView.showTitle()
	settle(BagView.rest.grid, BagView.reached or 0, sayGrid)
	settle(BagView.rest.page, BagView.pageList.ActiveCellsMiddleIndex, sayPage)
end

function BagView.close()
	if BagView.root == nil then
		return
	end
	for _, handle in ipairs(BagView.handles) do
		handle:Dispose()
	end
	UILayoutLoader.Close(BagView.root)
	BagView.root = nil
	BagView.grid = nil
	BagView.pageList = nil
	BagView.title = nil
	BagView.sectionWidgets = nil
	BagView.reached = nil
	BagView.titleAt = nil
	print_log("[BagView] 关闭")
end

return BagView
